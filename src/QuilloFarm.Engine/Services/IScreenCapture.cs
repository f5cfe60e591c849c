namespace QuilloFarm.Engine.Services;

/// <summary>Reads back what was drawn on the screen.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Reads <paramref name="rect"/> of the screen at the end of the current frame, once everything is drawn,
    /// and hands the picture to <paramref name="completed"/> on the main thread.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The rectangle is empty or not inside the screen.</exception>
    void Capture(PixelRect rect, Action<RgbImage> completed);
}
