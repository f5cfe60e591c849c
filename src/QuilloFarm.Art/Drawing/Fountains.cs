using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>The fountain's three looks (stone, marble, crystal) with their water at five fill levels.</summary>
internal static class Fountains
{
    public const int Count = 3, Levels = 5, Width = 320, Height = 420, Foot = 20;

    private sealed record Look(SKColor Stone, SKColor Trim, bool Tier, bool Gems);

    private static readonly Look[] Looks =
    [
        new(Hex(0xD5D0CC), Hex(0xB9B2AD), false, false),
        new(Hex(0xFFF4F4), Hex(0xF7C9D4), true, false),
        new(Hex(0xCFE6FF), Hex(0xB9A6FF), true, true),
    ];

    /// <summary>Fountain <paramref name="no"/> standing at (x, y); <paramref name="level"/> 0 (dry) to 4 (full).</summary>
    public static void Draw(SKCanvas c, float x, float y, int no, int level, int frame)
    {
        var k = Looks[no - 1];
        c.Save();
        c.Translate(x, y);
        Shadow(c, 0, -6, 140, 18);

        // Basin: an oval rim over a rounded bowl.
        using (var bowl = Smooth(new SKPoint(-136, -92), new SKPoint(136, -92), new SKPoint(124, -30), new SKPoint(80, -8), new SKPoint(-80, -8), new SKPoint(-124, -30)))
            Fill(c, bowl, k.Stone, Stroke, gloss: true);
        for (var i = -2; i <= 2; i++)
        {
            using var panel = Round(i * 48 - 18, -76, 36, 50, 12);
            Line(c, panel, Dark(k.Stone, 0.1f), 3);
        }
        using (var rim = Oval(0, -96, 140, 26)) Fill(c, rim, Light(k.Stone, 0.2f), Stroke);
        using (var inner = Oval(0, -96, 122, 18)) Fill(c, inner, Dark(k.Trim, 0.1f), 3);
        if (level > 0)
        {
            var ry = 6 + level * 3f;
            using var water = Oval(0, -96 + (4 - level) * 1.5f, 118, ry);
            Fill(c, water, Water, 0, gloss: true, shade: 0.05f);
            // Each frame moves the rings a third of the way to the next ring, so three frames loop without a jump.
            for (var i = 0; i < 3; i++)
            {
                var step = (i + frame / 3f) % 3;
                var rr = 30 + step * 26;
                using var ripple = Oval(0, -96, rr, rr * 0.14f);
                Line(c, ripple, Hex(0xFFFFFF, (byte)(160 - step * 50)), 2.5f);
            }
        }

        // Column and the top bowl(s).
        using (var column = Round(-18, -196, 36, 104, 14)) Fill(c, column, k.Stone, Stroke, gloss: true);
        var topY = -196f;
        if (k.Tier)
        {
            using var tier = Smooth(new SKPoint(-70, -196), new SKPoint(70, -196), new SKPoint(52, -170), new SKPoint(-52, -170));
            Fill(c, tier, k.Stone, Stroke, gloss: true);
            using var tierRim = Oval(0, -198, 72, 12);
            Fill(c, tierRim, Light(k.Trim, 0.2f), 4);
            using var top = Round(-10, -248, 20, 52, 8);
            Fill(c, top, k.Stone, 4);
            topY = -248;
        }
        if (k.Gems)
        {
            using var gem = Smooth(new[] { new SKPoint(0, topY - 46), new SKPoint(20, topY - 20), new SKPoint(0, topY + 4), new SKPoint(-20, topY - 20) }, 0.2f);
            Fill(c, gem, Hex(0xC9B6FF), 4, gloss: true);
            for (var i = -1; i <= 1; i += 2) Dot(c, i * 88, -60, 9, i < 0 ? Pink : Mint);
        }
        else
        {
            using var knob = Circle(0, topY - 8, 14);
            Fill(c, knob, Light(k.Stone, 0.1f), 4, gloss: true);
        }

        // The jet: water rises from the top, arcs over and falls into the basin; fuller fountains spout higher.
        if (level > 0)
        {
            var jetStart = topY - (k.Gems ? 50 : 18);
            var apexY = jetStart - 24 - level * 9;
            for (var side = -1; side <= 1; side += 2)
            {
                using var arc = Curve(new SKPoint(0, jetStart), new SKPoint(side * 34, apexY), new SKPoint(side * 78, apexY + 40), new SKPoint(side * 104, -100));
                Line(c, arc, Hex(0x6CC8F5, 190), 13);
                Line(c, arc, Hex(0xE6F7FF, 235), 5);
                for (var d = 0; d < 3; d++)
                {
                    // As the rings: a third of the gap between two drops per frame.
                    var t = (frame / 9f + d / 3f) % 1f;
                    var px = side * (10 + t * 94);
                    // A parabola through the start, the apex and the basin's edge.
                    var py = jetStart + (apexY - jetStart) * 4 * t * (1 - t) * 0.9f + (-100 - jetStart) * t * t;
                    Dot(c, px, py, 5, Hex(0xFFFFFF, 230));
                }
            }
            using var spout = Oval(0, jetStart - 4, 10, 6);
            Flat(c, spout, Hex(0xE6F7FF, 230));
        }
        c.Restore();
    }
}
