using System.Numerics;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Where the game's frame sits in the window. The frame is 1080 pixels wide and 1920 high; a window taller than 9:16
/// gets a taller frame (as a tall phone would, down to <see cref="MinimumAspect"/>), a wider one gets bars at the
/// sides. The frame is scaled uniformly into <see cref="Destination"/>.
/// </summary>
public readonly record struct FrameLayout(int FrameWidth, int FrameHeight, RectF Destination)
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    /// <summary>The narrowest frame the game is given (9:20); a still narrower window gets bars above and below.</summary>
    public const float MinimumAspect = 9f / 20f;

    /// <summary>The game's own 9:16, the frame its farm is laid out for.</summary>
    public const float GameAspect = (float)ReferenceWidth / ReferenceHeight;

    /// <summary>
    /// The frame for a window; a window narrower than <paramref name="narrowestAspect"/> (width over height) gets bars
    /// above and below rather than a still taller frame.
    /// </summary>
    public static FrameLayout For(int windowWidth, int windowHeight, float narrowestAspect = MinimumAspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var aspect = (float)windowWidth / windowHeight;
        var frameHeight = ReferenceHeight;
        if (aspect < (float)ReferenceWidth / ReferenceHeight)
            frameHeight = (int)MathF.Round(ReferenceWidth / Math.Max(aspect, narrowestAspect));
        var scale = Math.Min((float)windowWidth / ReferenceWidth, (float)windowHeight / frameHeight);
        var w = ReferenceWidth * scale;
        var h = frameHeight * scale;
        return new FrameLayout(ReferenceWidth, frameHeight, new RectF((windowWidth - w) / 2, (windowHeight - h) / 2, w, h));
    }

    /// <summary>The scale the frame is shown at, never above 1: drawing it larger would only be thrown away.</summary>
    public float DrawScale => Math.Min(1f, Destination.Width / FrameWidth);

    /// <summary>A window pixel (origin top-left) to a frame pixel (origin bottom-left), clamped to the frame.</summary>
    public Vector2 WindowToFrame(Vector2 window)
    {
        var d = Destination;
        var x = (window.X - d.X) * FrameWidth / d.Width;
        var y = FrameHeight - (window.Y - d.Y) * FrameHeight / d.Height;
        return new Vector2(Math.Clamp(x, 0, FrameWidth), Math.Clamp(y, 0, FrameHeight));
    }

    /// <summary>A frame pixel (origin bottom-left) to a window pixel (origin top-left).</summary>
    public Vector2 FrameToWindow(Vector2 frame)
    {
        var d = Destination;
        return new Vector2(d.X + frame.X * d.Width / FrameWidth, d.Y + (FrameHeight - frame.Y) * d.Height / FrameHeight);
    }

    /// <summary>True when the window pixel lies on the frame rather than on a bar.</summary>
    public bool Contains(Vector2 window) => Destination.Contains(window);
}
