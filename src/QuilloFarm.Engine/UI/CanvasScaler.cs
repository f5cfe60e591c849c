using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// Sizes its canvas from the screen: the scale factor blends (in log space) the width ratio and the height ratio of
/// the screen to <see cref="ReferenceResolution"/> by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height), and
/// the canvas measures screen pixels ÷ scale factor UI units.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 keeps the reference width on screen, 1 the reference height, in between a blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorFor(ScreenInfo screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return 1f;
        var logW = MathF.Log2(screen.Width / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Height / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}
