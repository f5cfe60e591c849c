/*
 * Paints the farm's field tiles and the pictures of each flower kind. Recipes names five grounds,
 * all of which begin with Plot and add furrows, seeds, a fence or an unlock mark over it, and then
 * four pictures per flower number. The plant methods share a layout of their own shapes and leave
 * petals to Flowers, so a flower's number decides little more than colours and heads. Later shapes
 * cover earlier ones throughout, which makes the order of calls part of the drawing.
 */
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>Field grounds, the plants growing on them and the flower pictures of the interface.</summary>
internal static class FieldArt
{
    /// <summary>
    /// The size shared by all grounds. Overlays such as Furrows and Fence mix it with fixed
    /// coordinates, so changing it alone would leave them off centre.
    /// </summary>
    private const int W = 240, H = 180;

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        yield return Pic.Centre("field_grass", W, H, c => Plot(c, Grass, tufts: true));
        yield return Pic.Centre("field_soil", W, H, c => { Plot(c, Soil, tufts: false); Furrows(c); });
        yield return Pic.Centre("field_seed", W, H, c => { Plot(c, Soil, tufts: false); Furrows(c); Seeds(c); });
        yield return Pic.Centre("field_lock", W, H, c => { Plot(c, Hex(0xA9CC8F), tufts: true, muted: true); Fence(c); });
        yield return Pic.Centre("field_unlock", W, H, c => { Plot(c, Grass, tufts: true); Unlockable(c); });

        for (var no = 1; no <= Flowers.Count; no++)
        {
            // Each lambda keeps its own flower number; the shared loop variable ends one past
            // Flowers.Count.
            var n = no;
            yield return Pic.Standing($"flower{n:00}_baby", 150, 120, 14, c => Sprout(c, n));
            yield return Pic.Standing($"flower{n:00}_grown", 200, 210, 14, c => Bush(c, n));
            yield return Pic.Centre($"flower{n:00}_crop", 150, 170, c => Bouquet(c, n));
            yield return Pic.Centre($"flower{n:00}_single", 90, 170, c => Single(c, n));
        }
    }

    /// <summary>A soft raised patch seen from above and the front.</summary>
    private static void Plot(SKCanvas c, SKColor top, bool tufts, bool muted = false)
    {
        Shadow(c, W / 2f, H - 22, 108, 14, 0.22f);
        using var side = Round(8, 30, W - 16, H - 48, 40);
        // The side's colour is found by comparing the top with Soil, so any other top gets the
        // brown earth edge. The side reaches y = 162 and the face painted over it stops at 136,
        // which leaves a 26 pixel lip that makes the patch look raised.
        Fill(c, side, Dark(top == Soil ? SoilDark : Hex(0xB78257), 0.05f), Stroke);
        using var face = Round(8, 14, W - 16, H - 58, 40);
        Fill(c, face, top, Stroke, shade: 0.1f);
        using var rim = Round(22, 24, W - 44, H - 84, 30);
        Line(c, rim, Light(top, 0.35f).WithAlpha(150), 3);
        // Bare soil ends here; tufts and blossoms are for grass.
        if (!tufts) return;
        var tuft = muted ? Hex(0x8DB676) : GrassDark;
        (float X, float Y)[] at = [(50, 50), (120, 40), (180, 62), (82, 92), (160, 100), (200, 44), (40, 100)];
        foreach (var (x, y) in at)
        {
            using var t = Curve(new SKPoint(x - 7, y + 4), new SKPoint(x - 3, y - 6), new SKPoint(x, y + 2), new SKPoint(x + 4, y - 7), new SKPoint(x + 8, y + 4));
            Line(c, t, tuft, 3);
        }
        // The locked plot keeps its dull tufts but gets no blossoms.
        if (!muted)
        {
            Dot(c, 64, 74, 5, Hex(0xFFFFFF));
            Dot(c, 64, 74, 2.2f, Yellow);
            Dot(c, 176, 82, 5, Pink);
            Dot(c, 176, 82, 2.2f, Hex(0xFFF2A0));
        }
    }

    private static void Furrows(SKCanvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            var y = 42 + i * 28;
            using var f = Curve(new SKPoint(40, y), new SKPoint(W / 2f, y + 6), new SKPoint(W - 40, y));
            Line(c, f, SoilDark, 7);
            using var hi = Curve(new SKPoint(44, y - 7), new SKPoint(W / 2f, y - 1), new SKPoint(W - 44, y - 7));
            Line(c, hi, Light(Soil, 0.3f), 3);
        }
    }

    private static void Seeds(SKCanvas c)
    {
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 4; j++)
            {
                var x = 62 + j * 38 + (i % 2) * 10;
                // Rows lie at 41, 69 and 97, one pixel above the ends of the grooves drawn by
                // Furrows, so the two spacings of 28 have to stay equal. The middle row is shifted
                // by 10 to look sown by hand.
                var y = 41 + i * 28;
                using var s = Oval(x, y, 5, 3.5f);
                Fill(c, s, Hex(0xF5D58A), 1.8f);
            }
    }

    private static void Fence(SKCanvas c)
    {
        for (var i = 0; i < 5; i++)
        {
            // Posts stand at 44 to 196 in steps of 38, centred on 120. The rail crosses in front
            // of them and the padlock hangs in front of the rail.
            var x = 44 + i * 38;
            using var post = Round(x - 8, 40, 16, 62, 6);
            Fill(c, post, Wood, 3.5f);
        }
        using var rail = Round(30, 56, W - 60, 12, 6);
        Fill(c, rail, Light(Wood, 0.1f), 3.5f);
        Padlock(c, W / 2f, 82, 24);
    }

    /// <summary>
    /// All parts scale with s around (cx, cy). The body is painted after the shackle and hides its
    /// lower end. Opening raises the shackle by 0.4s and moves it right by 0.5s, so its left part
    /// still dips 0.1s behind the body while the right leg hangs free.
    /// </summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float s, bool open = false)
    {
        // An open lock lifts its shackle and swings it aside.
        using var shackle = open
            ? Round(cx - s * 0.05f, cy - s * 1.55f, s * 1.1f, s * 1.3f, s * 0.55f)
            : Round(cx - s * 0.55f, cy - s * 1.15f, s * 1.1f, s * 1.3f, s * 0.55f);
        Line(c, shackle, Outline, s * 0.42f);
        Line(c, shackle, Hex(0xC9C3CC), s * 0.24f);
        using var body = Round(cx - s * 0.85f, cy - s * 0.35f, s * 1.7f, s * 1.25f, s * 0.3f);
        // The minimum keeps the outline visible on small locks: size 24 gives 3.36, while size 10
        // would give 1.4 and is raised to 2.5.
        Fill(c, body, Gold, Math.Max(2.5f, s * 0.14f), gloss: true);
        using var hole = Round(cx - s * 0.12f, cy, s * 0.24f, s * 0.45f, s * 0.12f);
        Flat(c, hole, Outline);
    }

    private static void Unlockable(SKCanvas c)
    {
        using var ring = Round(36, 30, W - 72, H - 92, 26);
        using var dash = SKPathEffect.CreateDash([14, 10], 0);
        // Round caps add 2.5 at both ends of a dash, so the 14 and 10 pattern shows as marks of 19
        // with gaps of 5.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Hex(0xFFFFFF, 220), PathEffect = dash, StrokeCap = SKStrokeCap.Round };
        c.DrawPath(ring, paint);
        using var plus = Circle(W / 2f, 62, 22);
        Fill(c, plus, Hex(0x7BD46A), 4, gloss: true);
        Line(c, W / 2f - 10, 62, W / 2f + 10, 62, SKColors.White, 6);
        Line(c, W / 2f, 52, W / 2f, 72, SKColors.White, 6);
    }

    private static void Sprout(SKCanvas c, int no)
    {
        Shadow(c, 75, 104, 34, 7);
        using var mound = Oval(75, 100, 32, 10);
        Fill(c, mound, SoilDark, 3);
        using var stem = Curve(new SKPoint(75, 100), new SKPoint(73, 78), new SKPoint(76, 58));
        Line(c, stem, Outline, 8);
        Line(c, stem, Leaf, 4.5f);
        Flowers.Leaf(c, 75, 70, -1, 36);
        Flowers.Leaf(c, 76, 62, 1, 40);
        using var bud = Oval(76, 48, 10, 13);
        // The bud is the one part that depends on the flower, its petal colour blended with leaf
        // green so that a seedling hints at its kind. It covers the stem's upper end at y = 58.
        Fill(c, bud, Ink.Mix(Leaf, Flowers.PetalColor(no), 0.55f), 3.5f, gloss: true);
    }

    private static void Bush(SKCanvas c, int no)
    {
        Shadow(c, 100, 192, 70, 12);
        // The outline mirrors around x = 100. The two side heads come next and the larger middle
        // one last, so it lies in front.
        using var leaves = Smooth(new SKPoint(36, 190), new SKPoint(24, 150), new SKPoint(50, 118), new SKPoint(100, 104), new SKPoint(150, 118),
            new SKPoint(176, 150), new SKPoint(164, 190));
        Fill(c, leaves, Leaf, Stroke, gloss: true);
        Flowers.Leaf(c, 60, 168, -1, 34);
        Flowers.Leaf(c, 140, 170, 1, 34);
        Flowers.Head(c, no, 62, 104, 30);
        Flowers.Head(c, no, 140, 100, 30);
        Flowers.Head(c, no, 100, 64, 36);
    }

    private static void Bouquet(SKCanvas c, int no)
    {
        // The stems are drawn first so that the paper wrap, which narrows from 66 to 22 pixels,
        // can hide their lower parts.
        for (var i = -1; i <= 1; i++) Flowers.Stem(c, 75 + i * 10, 150, 70, i * 14, 5);
        Flowers.Head(c, no, 44, 64, 26);
        Flowers.Head(c, no, 106, 62, 26);
        Flowers.Head(c, no, 75, 40, 30);
        using var wrap = Poly(new SKPoint(42, 96), new SKPoint(108, 96), new SKPoint(86, 160), new SKPoint(64, 160));
        Fill(c, wrap, Hex(0xFFF1D6), Stroke);
        using var ribbon = Round(58, 112, 34, 12, 6);
        // Golden kinds are marked by a gold ribbon instead of a pink one.
        Fill(c, ribbon, Flowers.IsGolden(no) ? Gold : Pink, 3);
    }

    private static void Single(SKCanvas c, int no)
    {
        // The stem comes before the head, which then covers the place where they meet.
        Flowers.Stem(c, 45, 162, 52, 6, 5);
        Flowers.Head(c, no, 45, 48, 30);
    }
}
