using QuilloFarm.Art.Drawing;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art;

/// <summary>
/// The game's icon for desktops and launchers: Quillo on a hill under the sky with a flower beside him, on a rounded
/// tile. Drawn at any size from one 256-unit design, so every hicolor size is painted rather than scaled from another.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a freedesktop icon theme commonly looks for.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float Design = 256f;

    /// <summary>The icon as a PNG of <paramref name="size"/> × <paramref name="size"/> pixels, transparent around the tile.</summary>
    public static byte[] Png(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / Design);
            Draw(canvas);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Writes the icon into a hicolor tree under <paramref name="folder"/> ("SIZExSIZE/apps/NAME.png" for every size);
    /// the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteHicolor(string folder, string name)
    {
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var apps = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            var file = Path.Combine(apps, name + ".png");
            File.WriteAllBytes(file, Png(size));
            written.Add(file);
        }
        return written;
    }

    private static void Draw(SKCanvas c)
    {
        using var tile = Round(8, 8, 240, 240, 56);
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 200), [SkyLight, Sky], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sky })
            c.DrawRect(0, 0, Design, Design, paint);
        Dot(c, 200, 58, 22, Hex(0xFFF3B0));
        using var hill = Smooth(new SKPoint(-30, 190), new SKPoint(70, 160), new SKPoint(180, 166), new SKPoint(290, 185), new SKPoint(290, 290), new SKPoint(-30, 290));
        Fill(c, hill, Grass, 0, shade: 0.3f);
        Shadow(c, 122, 214, 70, 12, 0.25f);
        Quillo.Portrait(c, 0, 118, 138, 78);
        Flowers.Stem(c, 206, 232, 178, 6, 7);
        Flowers.Head(c, 1, 206, 170, 28);
        c.Restore();
        Line(c, tile, Outline, 7);
    }
}
