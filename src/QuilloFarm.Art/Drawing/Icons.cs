/*
 * Paints small symbols such as tools, seeds, a coin and a collection box from the path and paint
 * helpers of Ink. Each method takes a centre and a size s that acts roughly as half the symbol's
 * height, and places its parts as multiples of s. Parts are painted back to front, and no state is
 * kept between calls. SeedBag and GoldenSeed build on Seed, so a change to the seed shows in them
 * too. Methods that turn the canvas restore it before they return.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>Small symbols shared by balloons, buttons, drops and the heads-up display; each drawn around a centre.</summary>
internal static class Icons
{
    /// <summary>
    /// Built upright, then leaned 35 degrees anticlockwise as a whole by the canvas. The blade
    /// comes last because it covers the handle's lower end, which reaches 0.05·s into it.
    /// </summary>
    public static void Shovel(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.RotateDegrees(-35, cx, cy);
        using var handle = Round(cx - s * 0.1f, cy - s * 0.95f, s * 0.2f, s * 1.05f, s * 0.1f);
        Fill(c, handle, Wood, s * 0.08f);
        using var grip = Round(cx - s * 0.3f, cy - s * 1.05f, s * 0.6f, s * 0.2f, s * 0.1f);
        Fill(c, grip, Red, s * 0.08f);
        using var blade = Smooth(new SKPoint(cx - s * 0.38f, cy + s * 0.05f), new SKPoint(cx + s * 0.38f, cy + s * 0.05f), new SKPoint(cx + s * 0.3f, cy + s * 0.6f),
            new SKPoint(cx, cy + s * 0.95f), new SKPoint(cx - s * 0.3f, cy + s * 0.6f));
        Fill(c, blade, Hex(0xC9D3DE), s * 0.08f, gloss: true);
        c.Restore();
    }

    public static void SeedBag(SKCanvas c, float cx, float cy, float s, SKColor? tint = null)
    {
        // The neck is darkened from this same colour, so a tint recolours the whole bag; the seeds
        // keep their own brown.
        var col = tint ?? Hex(0xF2CF8E);
        using var bag = Smooth(new SKPoint(cx - s * 0.45f, cy - s * 0.55f), new SKPoint(cx + s * 0.45f, cy - s * 0.55f), new SKPoint(cx + s * 0.75f, cy + s * 0.45f),
            new SKPoint(cx, cy + s * 0.85f), new SKPoint(cx - s * 0.75f, cy + s * 0.45f));
        Fill(c, bag, col, s * 0.08f, gloss: true);
        // Overlaps the bag's top edge, from 0.78·s to 0.48·s above the centre, and so hides the
        // seam at 0.55·s.
        using var neck = Round(cx - s * 0.5f, cy - s * 0.78f, s, s * 0.3f, s * 0.15f);
        Fill(c, neck, Dark(col, 0.15f), s * 0.08f);
        // Seeds are a fifth of the bag's size, which decides their detail: a bag of 50 has seeds
        // of 10 with a groove, a bag of 30 has seeds of 6 without.
        Seed(c, cx - s * 0.2f, cy + s * 0.2f, s * 0.2f);
        Seed(c, cx + s * 0.2f, cy + s * 0.25f, s * 0.2f);
        Seed(c, cx, cy - s * 0.05f, s * 0.2f);
    }

    public static void Seed(SKCanvas c, float cx, float cy, float s, SKColor? color = null)
    {
        // A plump seed: rounder below, a soft point on top, a groove down the middle.
        using var seed = Smooth(new SKPoint(cx, cy - s), new SKPoint(cx + s * 0.55f, cy - s * 0.35f), new SKPoint(cx + s * 0.72f, cy + s * 0.35f),
            new SKPoint(cx, cy + s * 0.95f), new SKPoint(cx - s * 0.72f, cy + s * 0.35f), new SKPoint(cx - s * 0.55f, cy - s * 0.35f));
        var fill = color ?? Hex(0xC48A56);
        Fill(c, seed, fill, Math.Max(1.5f, s * 0.14f), gloss: true);
        // Below 8 the groove's minimum width of 1.5 would crowd the shape, so small seeds stay
        // plain.
        if (s < 8) return;
        using var groove = Curve(new SKPoint(cx, cy - s * 0.6f), new SKPoint(cx + s * 0.1f, cy + s * 0.1f), new SKPoint(cx, cy + s * 0.7f));
        Line(c, groove, Dark(fill, 0.25f), Math.Max(1.5f, s * 0.08f));
    }

    public static void Drop(SKCanvas c, float cx, float cy, float s)
    {
        using var drop = Smooth(new SKPoint(cx, cy - s), new SKPoint(cx + s * 0.45f, cy - s * 0.15f), new SKPoint(cx + s * 0.6f, cy + s * 0.35f),
            new SKPoint(cx, cy + s * 0.85f), new SKPoint(cx - s * 0.6f, cy + s * 0.35f), new SKPoint(cx - s * 0.45f, cy - s * 0.15f));
        Fill(c, drop, Water, Math.Max(2.5f, s * 0.09f), gloss: true);
        // A second highlight at the lower left; the gloss from Fill already sits at the upper
        // left.
        using var shine = Oval(cx - s * 0.22f, cy + s * 0.2f, s * 0.1f, s * 0.2f);
        Flat(c, shine, Hex(0xFFFFFF, 210));
    }

    public static void Clock(SKCanvas c, float cx, float cy, float s)
    {
        using var face = Circle(cx, cy, s);
        Fill(c, face, Hex(0xFFFDF4), Math.Max(2.5f, s * 0.1f), gloss: true);
        // The long hand points straight up and the short one a little below the horizontal, so the
        // clock reads just before four. The pin is painted last to cover the joint.
        Line(c, cx, cy, cx, cy - s * 0.6f, Outline, s * 0.14f);
        Line(c, cx, cy, cx + s * 0.42f, cy + s * 0.16f, Outline, s * 0.14f);
        using var pin = Circle(cx, cy, s * 0.1f);
        Flat(c, pin, Outline);
    }

    public static void Check(SKCanvas c, float cx, float cy, float s)
    {
        // One path stroked twice: 0.42·s wide in the outline colour, then 0.26·s in green, which
        // leaves a border of 0.08·s on each side.
        using var mark = Curve(new SKPoint(cx - s * 0.55f, cy), new SKPoint(cx - s * 0.15f, cy + s * 0.4f), new SKPoint(cx + s * 0.6f, cy - s * 0.5f));
        Line(c, mark, Outline, s * 0.42f);
        Line(c, mark, Hex(0x6FD36A), s * 0.26f);
    }

    public static void Coin(SKCanvas c, float cx, float cy, float s)
    {
        // The rim is larger than the face and set 0.06·s lower. Their top edges meet at 0.94·s
        // above the centre, while 0.12·s of rim shows at the bottom and gives the coin its
        // thickness.
        using var rim = Circle(cx, cy + s * 0.06f, s);
        Fill(c, rim, Hex(0xE9A521), Math.Max(2.5f, s * 0.09f));
        using var face = Circle(cx, cy, s * 0.94f);
        Fill(c, face, Gold, Math.Max(2f, s * 0.07f), gloss: true);
        using var inner = Circle(cx, cy, s * 0.68f);
        Line(c, inner, Hex(0xE9A521), s * 0.08f);
        // The class name is needed here: inside Icons, plain Heart means the icon method below,
        // not the path builder.
        using var heart = Ink.Heart(cx, cy + s * 0.04f, s * 0.8f);
        Fill(c, heart, Hex(0xFF8FA8), s * 0.06f);
    }

    public static void ExpStar(SKCanvas c, float cx, float cy, float s)
    {
        using var star = Star(cx, cy, s, s * 0.5f, 5);
        // Takes the star's corner points and rounds them slightly; a tension of 0.35 keeps the
        // five tips clear.
        using var soft = Smooth(star.Points, 0.35f);
        Fill(c, soft, Hex(0x8FE07A), Math.Max(2.5f, s * 0.09f), gloss: true);
        // Text is placed by its baseline, so it is moved down by 0.2·s to look centred in the
        // star.
        Text(c, "EXP", cx, cy + s * 0.2f, s * 0.42f, SKColors.White, Outline, s * 0.12f);
    }

    public static void GoldenSeed(SKCanvas c, float cx, float cy, float s)
    {
        // Reaches 1.5·s from the centre, so this icon needs more room around it than a plain seed.
        Glow(c, cx, cy, s * 1.5f, Hex(0xFFF0A0, 150));
        Seed(c, cx, cy, s, Gold);
        using var sp = Star(cx + s * 0.65f, cy - s * 0.7f, s * 0.34f, s * 0.11f, 4);
        Fill(c, sp, Hex(0xFFFBE0), Math.Max(1.5f, s * 0.06f));
    }

    public static void Heart(SKCanvas c, float cx, float cy, float s, SKColor? color = null)
    {
        // The path builder takes a full width, so s is doubled to keep it a half-size as in the
        // other icons.
        using var h = Ink.Heart(cx, cy, s * 2);
        Fill(c, h, color ?? Hex(0xFF7E9D), Math.Max(2.5f, s * 0.1f), gloss: true);
    }

    /// <summary>A gift-like wooden collection box with a ribbon; <paramref name="open"/> 0 closed, 1 ajar, 2 open with a glow.</summary>
    public static void CollectionBox(SKCanvas c, float cx, float cy, float s, int open = 0, SKColor? ribbon = null)
    {
        // The ribbon colour is shared by band, lid band and bow, and darkened for the knot, so one
        // argument recolours them together.
        var rib = ribbon ?? Pink;
        if (open == 2) Glow(c, cx, cy - s * 0.3f, s * 1.4f, Hex(0xFFF3A6, 200));
        using var body = Round(cx - s * 0.8f, cy - s * 0.2f, s * 1.6f, s * 0.95f, s * 0.14f);
        Fill(c, body, Hex(0xF7B36B), s * 0.08f);
        using var band = Round(cx - s * 0.14f, cy - s * 0.2f, s * 0.28f, s * 0.95f, s * 0.05f);
        Fill(c, band, rib, s * 0.06f);
        // Saved even when the lid is closed, so that the restore below always has its match.
        c.Save();
        // The pivot lies near the lid's left end, and a negative angle is anticlockwise, so the
        // right end lifts: 14 degrees when ajar, 30 when open.
        if (open > 0) c.RotateDegrees(open == 1 ? -14 : -30, cx - s * 0.85f, cy - s * 0.3f);
        using var lid = Round(cx - s * 0.92f, cy - s * 0.52f, s * 1.84f, s * 0.38f, s * 0.14f);
        Fill(c, lid, Hex(0xFFC684), s * 0.08f, gloss: true);
        using var lidBand = Round(cx - s * 0.14f, cy - s * 0.52f, s * 0.28f, s * 0.38f, s * 0.05f);
        Fill(c, lidBand, rib, s * 0.06f);
        // The bow sits on the closed lid only; a raised lid is drawn without it.
        if (open == 0)
        {
            using var bowL = Oval(cx - s * 0.28f, cy - s * 0.66f, s * 0.26f, s * 0.16f);
            Fill(c, bowL, rib, s * 0.06f);
            using var bowR = Oval(cx + s * 0.28f, cy - s * 0.66f, s * 0.26f, s * 0.16f);
            Fill(c, bowR, rib, s * 0.06f);
            using var knot = Circle(cx, cy - s * 0.62f, s * 0.12f);
            Fill(c, knot, Dark(rib, 0.1f), s * 0.06f);
        }
        c.Restore();
        if (open == 2)
            for (var i = 0; i < 3; i++)
            {
                // Drawn after the restore, so the lid's tilt does not move them. They stand at
                // -0.5·s, 0 and 0.5·s, the middle one 0.3·s higher.
                using var sp = Star(cx - s * 0.5f + i * s * 0.5f, cy - s * (0.9f + (i % 2) * 0.3f), s * 0.16f, s * 0.05f, 4);
                Flat(c, sp, SKColors.White);
            }
    }

    public static void Arrow(SKCanvas c, float cx, float cy, float s, SKColor color)
    {
        // Points down, with the tip at cy + s; for another direction the canvas has to be turned
        // by the caller.
        using var a = Poly(new SKPoint(cx - s * 0.35f, cy - s), new SKPoint(cx + s * 0.35f, cy - s), new SKPoint(cx + s * 0.35f, cy - s * 0.1f),
            new SKPoint(cx + s * 0.75f, cy - s * 0.1f), new SKPoint(cx, cy + s), new SKPoint(cx - s * 0.75f, cy - s * 0.1f), new SKPoint(cx - s * 0.35f, cy - s * 0.1f));
        // A low tension keeps the sides nearly straight and softens only the corners.
        using var soft = Smooth(a.Points, 0.15f);
        Fill(c, soft, color, Math.Max(3, s * 0.1f), gloss: true);
    }

    public static void Exclamation(SKCanvas c, float cx, float cy, float s)
    {
        using var tri = Smooth(new[] { new SKPoint(cx, cy - s), new SKPoint(cx + s, cy + s * 0.75f), new SKPoint(cx - s, cy + s * 0.75f) }, 0.25f);
        Fill(c, tri, Hex(0xFFCF4A), Math.Max(3, s * 0.1f), gloss: true);
        Line(c, cx, cy - s * 0.35f, cx, cy + s * 0.2f, Outline, s * 0.2f);
        Dot(c, cx, cy + s * 0.48f, s * 0.11f, Outline);
    }

    public static void Lock(SKCanvas c, float cx, float cy, float s) => FieldArt.Padlock(c, cx, cy + s * 0.2f, s * 0.7f);
}
