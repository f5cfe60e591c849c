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
    public void FrameDrawn(int frameWidth, int frameHeight, Func<Microsoft.Xna.Framework.Rectangle, XnaColor[]> readTopDown)
    {
        if (_pending.Count == 0) return;
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (rect, completed) in due)
            completed(ToRgbBottomUp(Read(rect, frameWidth, frameHeight, readTopDown), rect.Width, rect.Height));
    }

    // The window may have been resized between the request and the drawing: what lies outside the frame is black.
    private static XnaColor[] Read(PixelRect rect, int frameWidth, int frameHeight, Func<Microsoft.Xna.Framework.Rectangle, XnaColor[]> readTopDown)
    {
        var top = frameHeight - (rect.Y + rect.Height);
        var x0 = Math.Max(rect.X, 0);
        var y0 = Math.Max(top, 0);
        var x1 = Math.Min(rect.X + rect.Width, frameWidth);
        var y1 = Math.Min(top + rect.Height, frameHeight);
        if (x0 == rect.X && y0 == top && x1 - x0 == rect.Width && y1 - y0 == rect.Height)
            return readTopDown(new Microsoft.Xna.Framework.Rectangle(rect.X, top, rect.Width, rect.Height));
        var result = new XnaColor[rect.Width * rect.Height];
        Array.Fill(result, XnaColor.Black);
        if (x1 <= x0 || y1 <= y0) return result;
        var part = readTopDown(new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0));
        for (var y = y0; y < y1; y++)
            Array.Copy(part, (y - y0) * (x1 - x0), result, (y - top) * rect.Width + (x0 - rect.X), x1 - x0);
        return result;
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
