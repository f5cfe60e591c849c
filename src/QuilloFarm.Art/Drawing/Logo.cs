using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The game's badge on the loading screen: a sunny gold medallion with Quillo peeking over a cream plate and a
/// flower hill at its foot. The title is written over the plate's middle band, so that band stays light and plain.
/// </summary>
internal static class Logo
{
    public const int Size = 720;

    public static void Draw(SKCanvas c)
    {
        const float cx = Size / 2f, cy = Size / 2f;
        for (var i = 0; i < 18; i++)
        {
            c.Save();
            c.RotateDegrees(i * 20f, cx, cy);
            using var ray = Poly(new SKPoint(cx - 34, cy), new SKPoint(cx + 34, cy), new SKPoint(cx, 4));
            Flat(c, ray, Hex(0xFFF3B0, 170));
            c.Restore();
        }
        using (var rim = Circle(cx, cy, 300)) Fill(c, rim, Gold, Stroke + 1.5f, gloss: true);
        using var plate = Circle(cx, cy, 256);
        Fill(c, plate, Cream, Stroke, shade: 0.08f);

        c.Save();
        c.ClipPath(plate, SKClipOperation.Intersect, true);
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, cy - 256), new SKPoint(0, cy - 40), [Ink.Light(Sky, 0.3f), Cream], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = sky, IsAntialias = true })
            c.DrawRect(cx - 256, cy - 256, 512, 220, paint);
        using (var hill = Smooth(new SKPoint(cx - 300, cy + 170), new SKPoint(cx - 120, cy + 130), new SKPoint(cx + 90, cy + 150),
                   new SKPoint(cx + 300, cy + 120), new SKPoint(cx + 300, cy + 320), new SKPoint(cx - 300, cy + 320)))
            Fill(c, hill, Grass, Stroke, shade: 0.3f);
        for (var i = 0; i < 5; i++)
        {
            var x = cx - 170 + i * 85;
            var y = cy + 175 + (i % 2) * 22;
            Flowers.Stem(c, x, y + 40, y, (i - 2) * 3, 7);
            Flowers.Head(c, 1 + i * 2, x, y, 30);
        }
        c.Restore();

        Quillo.Portrait(c, 2, cx, cy - 170, 78);
        // Two sprigs either side of the title band.
        foreach (var side in new[] { -1, 1 })
        {
            Flowers.Leaf(c, cx + side * 272, cy - 8, side, 46);
            Flowers.Leaf(c, cx + side * 268, cy + 36, side, 40);
        }
        using (var star = Star(cx + 200, cy - 196, 26, 11, 5)) Fill(c, star, Yellow, 3.5f, gloss: true);
        using (var star = Star(cx - 212, cy - 170, 18, 8, 5)) Fill(c, star, Yellow, 3f);
    }
}
