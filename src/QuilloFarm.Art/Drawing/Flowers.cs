/*
 * Paints flower heads, stems and leaves as layered vector shapes on a Skia canvas. Head turns a
 * flower number from 1 to 10 into a row of the Kinds table, and that row's shape picks one private
 * painter. The painters place their points as multiples of the radius r around (cx, cy), so a head
 * keeps its proportions at different sizes. Later strokes cover earlier ones, which makes the
 * order of calls part of the drawing. Stem ends at the head's centre, so it has to be painted
 * before the head that should hide its tip.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;

namespace QuilloFarm.Art.Drawing;

/// <summary>The ten flowers: one head drawing per kind, reused by every picture that shows the flower.</summary>
internal static class Flowers
{
    /// <summary>
    /// Must equal the number of rows in Kinds; nothing ties the two together, so a new flower needs
    /// both changed.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Selects a painter by name in Head, so the order of members is free; a member without a case
    /// there would draw no head.
    /// </summary>
    private enum Shape { Daisy, Tulip, Sunflower, Lavender, Rose, Lily, Hydrangea, Peony, Orchid, Lotus }

    /// <summary>
    /// Centre is a second colour whose use depends on the shape: the middle disc of a daisy, the
    /// darkened swirl of a rose, every third floret of a hydrangea.
    /// </summary>
    private sealed record Kind(Shape Shape, SKColor Petal, SKColor Centre, bool Golden);

    /// <summary>
    /// Row order is the flower numbering: flower n sits at index n - 1, so flower 5 is the rose.
    /// Inserting a row in the middle renumbers the flowers after it.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new(Shape.Daisy, Hex(0xFFFFFF), Hex(0xFFD54A), false),
        new(Shape.Tulip, Hex(0xFF7C9C), Hex(0xFF5C82), false),
        new(Shape.Sunflower, Hex(0xFFD23F), Hex(0x9A6138), false),
        new(Shape.Lavender, Hex(0xB59BFF), Hex(0x9A7CF0), false),
        new(Shape.Rose, Hex(0xFFCB47), Hex(0xF3A91E), true),
        new(Shape.Lily, Hex(0xFFF0F5), Hex(0xFFB3C8), false),
        new(Shape.Hydrangea, Hex(0x8EC5FF), Hex(0xB9A6FF), false),
        new(Shape.Peony, Hex(0xFFA9C4), Hex(0xFF86AA), false),
        new(Shape.Orchid, Hex(0xE6A0FF), Hex(0xFFF08A), false),
        new(Shape.Lotus, Hex(0xFFD75E), Hex(0xFFF3B0), true),
    ];

    /// <summary>
    /// Numbers start at 1; 0 or 11 falls outside the table and throws IndexOutOfRangeException.
    /// </summary>
    public static bool IsGolden(int no) => Kinds[no - 1].Golden;

    public static SKColor PetalColor(int no) => Kinds[no - 1].Petal;

    /// <summary>The flower's head centred at (cx, cy), about 2·r across.</summary>
    public static void Head(SKCanvas c, int no, float cx, float cy, float r)
    {
        var k = Kinds[no - 1];
        // The halo goes down first so that the petals cover its bright middle; the sparkles wait
        // until after the switch to lie on top.
        if (k.Golden) Glow(c, cx, cy, r * 1.7f, Hex(0xFFF2A8, 170));
        // Outlines are 9% of the radius but never thinner than 2.5: r = 100 gives 9, while r = 20
        // would give 1.8 and is raised to 2.5.
        var w = Math.Max(2.5f, r * 0.09f);
        switch (k.Shape)
        {
            case Shape.Daisy: Radial(c, cx, cy, r, 12, 0.34f, k.Petal, k.Centre, 0.36f, w); break;
            case Shape.Sunflower: Pointed(c, cx, cy, r, 14, k.Petal, k.Centre, 0.45f, w); break;
            case Shape.Tulip: Tulip(c, cx, cy, r, k.Petal, w); break;
            case Shape.Lavender: Spike(c, cx, cy, r, k.Petal, w); break;
            case Shape.Rose: Rose(c, cx, cy, r, k.Petal, k.Centre, w); break;
            case Shape.Lily: Pointed(c, cx, cy, r, 6, k.Petal, k.Centre, 0.22f, w, wide: true); break;
            case Shape.Hydrangea: Cluster(c, cx, cy, r, k.Petal, k.Centre, w); break;
            case Shape.Peony: Peony(c, cx, cy, r, k.Petal, k.Centre, w); break;
            case Shape.Orchid: Radial(c, cx, cy, r, 5, 0.55f, k.Petal, k.Centre, 0.25f, w); break;
            case Shape.Lotus: Lotus(c, cx, cy, r, k.Petal, k.Centre, w); break;
        }
        if (k.Golden) Sparkles(c, cx, cy, r);
    }

    /// <summary>
    /// Each petal is drawn pointing straight up while the canvas is turned about the head's centre,
    /// so its gradient turns with it and the light end stays at the tip. With n = 12 the petals
    /// stand 30 degrees apart. The disc comes last to cover their inner ends.
    /// </summary>
    private static void Radial(SKCanvas c, float cx, float cy, float r, int n, float petalWidth, SKColor petal, SKColor centre, float centreR, float w)
    {
        for (var i = 0; i < n; i++)
        {
            var a = i * 360f / n;
            // Without the save and restore the turns would add up: the third of twelve petals
            // would land at 0 + 30 + 60 = 90 degrees instead of 60.
            c.Save();
            c.RotateDegrees(a, cx, cy);
            // The oval runs from 0.07·r to 1.03·r above the centre, so petals start under the disc
            // and reach just past r.
            using var p = Oval(cx, cy - r * 0.55f, r * petalWidth, r * 0.48f);
            Fill(c, p, petal, w, shade: 0.1f);
            c.Restore();
        }
        using var mid = Circle(cx, cy, r * centreR);
        Fill(c, mid, centre, w, gloss: true);
    }

    private static void Pointed(SKCanvas c, float cx, float cy, float r, int n, SKColor petal, SKColor centre, float centreR, float w, bool wide = false)
    {
        for (var i = 0; i < n; i++)
        {
            c.Save();
            c.RotateDegrees(i * 360f / n, cx, cy);
            // Few petals need more breadth to close the ring: six at a half-width of 0.42·r,
            // against fourteen at 0.24·r.
            var pw = wide ? r * 0.42f : r * 0.24f;
            // Tip, right side, base, left side. The base stops 0.05·r short of the centre, well
            // under the disc.
            using var p = Smooth(new SKPoint(cx, cy - r), new SKPoint(cx + pw, cy - r * 0.45f), new SKPoint(cx, cy - r * 0.05f), new SKPoint(cx - pw, cy - r * 0.45f));
            Fill(c, p, petal, w, shade: 0.12f);
            if (wide) Line(c, cx, cy - r * 0.75f, cx, cy - r * 0.3f, Hex(0xFFB3C8), w * 0.8f);
            c.Restore();
        }
        using var mid = Circle(cx, cy, r * centreR);
        Fill(c, mid, centre, w, gloss: true);
        if (!wide)
            for (var i = 0; i < 7; i++)
            {
                // Steps of 2.4 radians, about 137.5 degrees, scatter the seven seeds around one
                // ring at half the disc's radius without landing on the same spot.
                var a = i * 2.4f;
                Dot(c, cx + MathF.Cos(a) * r * centreR * 0.5f, cy + MathF.Sin(a) * r * centreR * 0.5f, r * 0.04f, Dark(centre, 0.35f));
            }
    }

    private static void Tulip(SKCanvas c, float cx, float cy, float r, SKColor petal, float w)
    {
        // The first five points make the crown, a tip, a dip, the taller middle tip, a dip and a
        // tip; the other three round off the cup. A lighter petal is then laid over its front.
        using var back = Smooth(new SKPoint(cx - r * 0.75f, cy - r * 0.55f), new SKPoint(cx - r * 0.35f, cy - r * 0.1f), new SKPoint(cx, cy - r * 0.85f),
            new SKPoint(cx + r * 0.35f, cy - r * 0.1f), new SKPoint(cx + r * 0.75f, cy - r * 0.55f), new SKPoint(cx + r * 0.7f, cy + r * 0.35f),
            new SKPoint(cx, cy + r * 0.8f), new SKPoint(cx - r * 0.7f, cy + r * 0.35f));
        Fill(c, back, petal, w, gloss: true);
        using var front = Smooth(new SKPoint(cx, cy - r * 0.35f), new SKPoint(cx + r * 0.45f, cy + r * 0.2f), new SKPoint(cx, cy + r * 0.78f), new SKPoint(cx - r * 0.45f, cy + r * 0.2f));
        Fill(c, front, Light(petal, 0.15f), w);
    }

    private static void Spike(SKCanvas c, float cx, float cy, float r, SKColor petal, float w)
    {
        for (var i = 0; i < 7; i++)
        {
            // Pairs are stacked from the bottom up so that higher florets overlap lower ones. From
            // i = 0 to 6 the row climbs from 0.8·r below the centre to 0.82·r above it, and the
            // floret radius shrinks from 0.34·r to 0.19·r.
            var y = cy + r * 0.8f - i * r * 0.27f;
            var s = r * (0.34f - i * 0.025f);
            using var l = Circle(cx - s * 0.7f, y, s);
            Fill(c, l, petal, w, shade: 0.15f);
            using var rr = Circle(cx + s * 0.7f, y - s * 0.3f, s);
            Fill(c, rr, Light(petal, 0.1f), w, shade: 0.15f);
        }
    }

    private static void Rose(SKCanvas c, float cx, float cy, float r, SKColor petal, SKColor centre, float w)
    {
        using var outer = Smooth(new SKPoint(cx - r, cy), new SKPoint(cx - r * 0.6f, cy - r * 0.8f), new SKPoint(cx, cy - r * 0.95f),
            new SKPoint(cx + r * 0.6f, cy - r * 0.8f), new SKPoint(cx + r, cy), new SKPoint(cx + r * 0.6f, cy + r * 0.8f), new SKPoint(cx, cy + r * 0.95f), new SKPoint(cx - r * 0.6f, cy + r * 0.8f));
        Fill(c, outer, petal, w, gloss: true);
        // An open curve winding inwards: one line stands for all the inner petals.
        using var swirl = Curve(new SKPoint(cx - r * 0.55f, cy + r * 0.15f), new SKPoint(cx - r * 0.2f, cy + r * 0.55f), new SKPoint(cx + r * 0.45f, cy + r * 0.3f),
            new SKPoint(cx + r * 0.4f, cy - r * 0.35f), new SKPoint(cx - r * 0.15f, cy - r * 0.45f), new SKPoint(cx - r * 0.3f, cy - r * 0.05f), new SKPoint(cx + r * 0.05f, cy + r * 0.1f));
        Line(c, swirl, Dark(centre, 0.25f), w * 0.9f);
    }

    private static void Cluster(SKCanvas c, float cx, float cy, float r, SKColor petal, SKColor alt, float w)
    {
        (float X, float Y)[] spots = [(-0.5f, 0.2f), (0.5f, 0.2f), (0, 0.45f), (-0.28f, -0.35f), (0.3f, -0.35f), (0, -0.05f), (-0.6f, -0.2f), (0.62f, -0.15f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // Florets 0, 3 and 6 take the second colour.
            var col = i % 3 == 0 ? alt : petal;
            var x = cx + spots[i].X * r;
            var y = cy + spots[i].Y * r;
            var s = r * 0.36f;
            // Turning the four-pointed star by 45 degrees puts its petals on the diagonals; its
            // corner points are then run through Smooth to round them.
            using var p = Star(x, y, s, s * 0.72f, 4, 45);
            using var soft = Smooth(p.Points, 0.9f);
            Fill(c, soft, col, w * 0.85f, shade: 0.12f);
            Dot(c, x, y, s * 0.16f, Hex(0xFFFFFF, 200));
        }
    }

    private static void Peony(SKCanvas c, float cx, float cy, float r, SKColor petal, SKColor centre, float w)
    {
        for (var ring = 0; ring < 3; ring++)
        {
            // Rings go from large to small so that each lies on the last: radii r, 0.72·r and
            // 0.44·r with 7, 6 and 5 bumps.
            var rr = r * (1 - ring * 0.28f);
            var n = 7 - ring;
            var pts = new SKPoint[n * 2];
            for (var i = 0; i < pts.Length; i++)
            {
                // Even points are bumps and odd ones dips at 82% of the radius. The extra 20
                // degrees per ring keeps the bumps from lining up.
                var a = (i * 180f / n + ring * 20) * MathF.PI / 180f;
                var d = i % 2 == 0 ? rr : rr * 0.82f;
                pts[i] = new SKPoint(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a) * 0.92f);
            }
            using var p = Smooth(pts);
            // Colour moves from the petal shade through a 30% blend to the pure centre shade.
            Fill(c, p, ring == 2 ? centre : Ink.Mix(petal, centre, ring * 0.3f), w, gloss: ring == 0);
        }
    }

    private static void Lotus(SKCanvas c, float cx, float cy, float r, SKColor petal, SKColor centre, float w)
    {
        // Drawing order, not left to right: the outermost petals first and the upright one last,
        // in front of the others.
        float[] angles = [-70, -35, 35, 70, 0];
        foreach (var a in angles)
        {
            c.Save();
            // The petals fan out from a point 0.55·r below the centre, not from the centre itself.
            c.RotateDegrees(a, cx, cy + r * 0.55f);
            var h = a == 0 ? r * 1.45f : r * 1.25f;
            using var p = Smooth(new SKPoint(cx, cy + r * 0.55f - h), new SKPoint(cx + r * 0.36f, cy + r * 0.55f - h * 0.45f),
                new SKPoint(cx, cy + r * 0.6f), new SKPoint(cx - r * 0.36f, cy + r * 0.55f - h * 0.45f));
            Fill(c, p, a == 0 ? centre : petal, w, gloss: a == 0);
            c.Restore();
        }
    }

    private static void Sparkles(SKCanvas c, float cx, float cy, float r)
    {
        (float X, float Y, float S)[] at = [(0.95f, -0.85f, 0.22f), (-1.0f, -0.5f, 0.15f), (0.8f, 0.8f, 0.13f)];
        foreach (var (x, y, s) in at)
        {
            // Placed near the head's corners, partly beyond r, so a golden flower needs more room
            // than 2·r.
            using var star = Star(cx + x * r, cy + y * r, r * s, r * s * 0.3f, 4, -90);
            Flat(c, star, Hex(0xFFFFFF, 240));
        }
    }

    /// <summary>A stem with two leaves from (x, bottom) up to the head's centre.</summary>
    public static void Stem(SKCanvas c, float x, float bottom, float top, float bend, float w)
    {
        // Only the middle point is shifted by bend, so both ends stay on x.
        using var stem = Curve(new SKPoint(x, bottom), new SKPoint(x + bend, (bottom + top) / 2), new SKPoint(x, top));
        // The same path drawn 4 wider first leaves a 2-unit border on each side.
        Line(c, stem, Ink.Outline, w + 4);
        Line(c, stem, Palette.Leaf, w);
        // Y grows downwards, so bottom is the larger value. For bottom 300 and top 100 the right
        // leaf starts at 230 with length 56, the left one at 254 with length 48.
        var mid = bottom - (bottom - top) * 0.35f;
        Leaf(c, x + bend * 0.5f, mid, 1, (bottom - top) * 0.28f);
        Leaf(c, x + bend * 0.5f, mid + (bottom - top) * 0.12f, -1, (bottom - top) * 0.24f);
    }

    /// <summary>
    /// side is 1 for a leaf to the right and -1 for its mirror image; it multiplies the horizontal
    /// offsets, so other values would stretch or flatten the leaf.
    /// </summary>
    public static void Leaf(SKCanvas c, float x, float y, int side, float len)
    {
        using var leaf = Smooth(new SKPoint(x, y), new SKPoint(x + side * len * 0.5f, y - len * 0.45f), new SKPoint(x + side * len, y - len * 0.2f),
            new SKPoint(x + side * len * 0.5f, y + len * 0.05f));
        Fill(c, leaf, Palette.Leaf, 3.5f, shade: 0.15f);
        Line(c, x + side * len * 0.1f, y - len * 0.05f, x + side * len * 0.75f, y - len * 0.22f, Dark(Palette.Leaf, 0.3f), 2f);
    }
}
