using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>One-shot and looping effects, drawn for a progress t from 0 to 1.</summary>
internal static class Effects
{
    /// <summary>The upgrade burst: a ring and stars flying out, fading.</summary>
    public static void Upgrade(SKCanvas c, float cx, float cy, float t)
    {
        var alpha = (byte)(255 * (1 - t * t));
        using (var ring = Circle(cx, cy, 30 + t * 110)) Line(c, ring, Hex(0xFFE98A, alpha), 14 * (1 - t) + 2);
        Glow(c, cx, cy, 60 + t * 60, Hex(0xFFFBD8, (byte)(alpha * 0.7f)));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4 + 0.3f;
            var d = 20 + t * 120;
            using var star = Star(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 18 * (1 - t * 0.6f), 7 * (1 - t * 0.6f), 4);
            Fill(c, star, i % 2 == 0 ? Yellow.WithAlpha(alpha) : Pink.WithAlpha(alpha), 0);
        }
    }

    /// <summary>The fountain's splash: droplets thrown up and falling back, a ripple widening.</summary>
    public static void Splash(SKCanvas c, float cx, float bottom, float t)
    {
        var alpha = (byte)(255 * (1 - t * 0.7f));
        using (var ripple = Oval(cx, bottom - 10, 30 + t * 90, 8 + t * 18)) Line(c, ripple, Hex(0xFFFFFF, alpha), 5);
        for (var i = 0; i < 7; i++)
        {
            var dir = (i - 3) / 3f;
            var x = cx + dir * t * 110;
            var y = bottom - 20 - (MathF.Sin(t * MathF.PI) * (110 - MathF.Abs(dir) * 40));
            Icons.Drop(c, x, y, 13 - MathF.Abs(dir) * 3);
        }
    }

    /// <summary>The sparkle over a field that is ready to harvest.</summary>
    public static void FlowerSparkle(SKCanvas c, float cx, float cy, float t)
    {
        for (var i = 0; i < 4; i++)
        {
            var p = (t + i / 4f) % 1f;
            var a = i * 1.7f;
            var x = cx + MathF.Cos(a) * 70;
            var y = cy + MathF.Sin(a) * 36 - p * 40;
            var size = 16 * MathF.Sin(p * MathF.PI);
            if (size < 1) continue;
            using var star = Star(x, y, size, size * 0.3f, 4);
            Flat(c, star, Hex(0xFFFFFF, (byte)(230 * MathF.Sin(p * MathF.PI))));
            Glow(c, x, y, size * 1.4f, Hex(0xFFF3A6, (byte)(120 * MathF.Sin(p * MathF.PI))));
        }
    }
}
