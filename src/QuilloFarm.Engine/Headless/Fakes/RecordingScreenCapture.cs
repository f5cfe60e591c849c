using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>
/// Screen capture over an imaginary screen: requests wait for <see cref="EndOfFrame"/>, which the host calls once
/// the frame is drawn, and get pictures made by <see cref="Render"/>.
/// </summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly List<PixelRect> _requests = [];
    private readonly List<(PixelRect Rect, Action<RgbImage> Completed)> _pending = [];

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Makes the picture of a rectangle; by default every pixel is (x, y, 0) of the screen, modulo 256.</summary>
    public Func<PixelRect, RgbImage> Render { get; set; } = Gradient;

    public IReadOnlyList<PixelRect> Requests => _requests;

    public void Capture(PixelRect rect, Action<RgbImage> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.X + rect.Width > ScreenWidth || rect.Y + rect.Height > ScreenHeight)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {ScreenWidth}×{ScreenHeight} screen.");
        _requests.Add(rect);
        _pending.Add((rect, completed));
    }

    /// <summary>Completes the captures requested before this call.</summary>
    public void EndOfFrame()
    {
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (rect, completed) in due)
            completed(Render(rect));
    }

    private static RgbImage Gradient(PixelRect rect)
    {
        var pixels = new byte[rect.Width * rect.Height * 3];
        for (var y = 0; y < rect.Height; y++)
        {
            for (var x = 0; x < rect.Width; x++)
            {
                var i = (y * rect.Width + x) * 3;
                pixels[i] = (byte)(rect.X + x);
                pixels[i + 1] = (byte)(rect.Y + y);
            }
        }
        return new RgbImage(rect.Width, rect.Height, pixels);
    }
}
