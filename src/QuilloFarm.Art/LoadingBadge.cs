using QuilloFarm.Art.Drawing;
using SkiaSharp;

namespace QuilloFarm.Art;

/// <summary>
/// The loading screen's badge, painted on its own at a small size: the window shows it in its first frames, long
/// before the atlases (which hold the full-size badge) are unpacked.
/// </summary>
public static class LoadingBadge
{
    /// <summary>The badge as <paramref name="size"/> × <paramref name="size"/> premultiplied RGBA pixels, transparent around it.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, Logo.Size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / (float)Logo.Size);
            Logo.Draw(canvas);
        }
        return bitmap.GetPixelSpan().ToArray();
    }
}
