namespace QuilloFarm.Engine.Services;

/// <summary>Saves pictures to the device's photo gallery.</summary>
public interface IGallery
{
    /// <summary>
    /// Saves PNG bytes as <paramref name="fileName"/> in album <paramref name="album"/> and returns the permission
    /// answer. <paramref name="completed"/> gets (success, saved path or "") later on the main thread; it is not
    /// called when the permission is refused.
    /// </summary>
    GalleryPermission SavePng(byte[] png, string album, string fileName, Action<bool, string> completed);
}
