using QuilloFarm.Engine.Services;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Screen capture from the drawn frame: requests wait until the frame is drawn, then each gets its rectangle of the
/// frame (origin bottom-left, as the game measures the screen) as RGB rows from the bottom up.
/// </summary>
public sealed class FrameCapture(Func<(int Width, int Height)> screenSize) : IScreenCapture
{
    private readonly List<(PixelRect Rect, Action<RgbImage> Completed)> _pending = new();

    public int PendingCount => _pending.Count;

    public void Capture(PixelRect rect, Action<RgbImage> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var (w, h) = screenSize();
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > w || rect.Y + rect.Height > h)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {w}×{h} screen.");
        _pending.Add((rect, completed));
    }

    /// <summary>
    /// Called once the frame is drawn. <paramref name="readTopDown"/> reads a rectangle given from the top-left as
    /// RGBA rows from the top.
    /// </summary>
    public void FrameDrawn(int frameHeight, Func<Microsoft.Xna.Framework.Rectangle, XnaColor[]> readTopDown)
    {
        if (_pending.Count == 0) return;
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (rect, completed) in due)
        {
            var top = frameHeight - (rect.Y + rect.Height);
            var rgba = readTopDown(new Microsoft.Xna.Framework.Rectangle(rect.X, top, rect.Width, rect.Height));
            completed(ToRgbBottomUp(rgba, rect.Width, rect.Height));
        }
    }

    /// <summary>RGBA rows from the top to RGB rows from the bottom; alpha is dropped (the frame is opaque).</summary>
    public static RgbImage ToRgbBottomUp(XnaColor[] rgba, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * width;
            var dst = y * width * 3;
            for (var x = 0; x < width; x++)
            {
                var c = rgba[src + x];
                rgb[dst++] = c.R;
                rgb[dst++] = c.G;
                rgb[dst++] = c.B;
            }
        }
        return new RgbImage(width, height, rgb);
    }
}
