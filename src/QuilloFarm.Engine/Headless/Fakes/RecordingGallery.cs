using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A gallery that keeps the pictures in memory and completes through the callback queue.</summary>
public sealed class RecordingGallery : IGallery
{
    private readonly CallbackQueue _callbacks;
    private readonly List<GallerySave> _saves = [];

    public RecordingGallery(CallbackQueue callbacks)
    {
        _callbacks = callbacks;
    }

    /// <summary>The permission answer to give; pictures are kept only when it is granted.</summary>
    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;

    /// <summary>Whether granted saves report success.</summary>
    public bool Succeeds { get; set; } = true;

    public IReadOnlyList<GallerySave> Saves => _saves;

    public GalleryPermission SavePng(byte[] png, string album, string fileName, Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentException.ThrowIfNullOrEmpty(album);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(completed);
        var permission = Permission;
        if (permission != GalleryPermission.Granted)
            return permission;

        var succeeds = Succeeds;
        if (succeeds)
            _saves.Add(new GallerySave(png, album, fileName));
        var path = succeeds ? $"gallery/{album}/{fileName}" : "";
        _callbacks.Post(() => completed(succeeds, path));
        return permission;
    }
}
