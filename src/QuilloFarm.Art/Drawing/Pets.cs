/*
 * Draws the visiting animals from shared shapes, with a table row giving colours, ear type and
 * whether the animal is a bird. Draw sets the origin at the feet and passes on to Side, or to
 * Front, which serves both the front and back views. These two build the figure from back to
 * front: legs, body, ears behind the head, head, ears before it, then the face. Body paints torsos
 * and heads alike, so a coat such as wool is handled in one place. Portrait runs Front again at
 * another scale.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>The six visiting animals (by picture number 1–6): puppy, kitten, rabbit, duck, sheep, fox.</summary>
internal static class Pets
{
    /// <summary>
    /// Count is written by hand and must equal the number of rows in Kinds.
    /// </summary>
    public const int Count = 6, Width = 200, Height = 190, Foot = 14;

    /// <summary>
    /// Acts as the species switch: besides the ears it selects the wool, the tail, the muzzle and
    /// the nose colour. A new value needs a look at all of these places.
    /// </summary>
    private enum Ears { Floppy, Cat, Bunny, None, Sheep, Fox }

    /// <summary>
    /// Bird swaps four legs for two, adds wings and replaces muzzle, nose and mouth with a beak.
    /// </summary>
    private sealed record Kind(string Key, SKColor Body, SKColor Belly, SKColor Ear, Ears Ears, bool Bird = false);

    /// <summary>
    /// Row order is the picture number minus one, which Key, Draw and Portrait all rely on.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("puppy", Hex(0xF5D3A8), Hex(0xFFF3E2), Hex(0xC98E5E), Ears.Floppy),
        new("kitten", Hex(0xFFC58A), Hex(0xFFF3E2), Hex(0xFFA65E), Ears.Cat),
        new("rabbit", Hex(0xFFFFFF), Hex(0xFFF0F4), Hex(0xFFC2D3), Ears.Bunny),
        new("duck", Hex(0xFFE57A), Hex(0xFFF4B8), Hex(0xFFB347), Ears.None, Bird: true),
        new("sheep", Hex(0xFFFDF6), Hex(0xFFFFFF), Hex(0x8C7468), Ears.Sheep),
        new("fox", Hex(0xFF9F5A), Hex(0xFFF3E2), Hex(0xE27B3A), Ears.Fox),
    ];

    /// <summary>
    /// Throws for numbers outside 1 to 6.
    /// </summary>
    public static string Key(int no) => Kinds[no - 1].Key;

    /// <summary>A pet with its feet at (x, y). Side view faces left; the walk phase moves the legs.</summary>
    public static void Draw(SKCanvas c, float x, float y, int no, Facing facing, float phase, bool happy = false, float bob = 0)
    {
        var k = Kinds[no - 1];
        c.Save();
        c.Translate(x, y);
        // The shadow comes before the bob shift, so it stays on the ground when the pet hops.
        Shadow(c, 0, -2, 50, 9);
        c.Translate(0, -bob);
        // There is no mirroring here, so a pet walking right has to be flipped by the caller. Any
        // facing other than Side or Back gives the front view.
        if (facing == Facing.Side) Side(c, k, phase, happy);
        else Front(c, k, phase, facing == Facing.Back, happy);
        c.Restore();
    }

    private static void Side(SKCanvas c, Kind k, float phase, bool happy)
    {
        var legSwing = MathF.Sin(phase * 2 * MathF.PI) * 10;
        if (!k.Bird)
        {
            // The tail is painted first so that the body, which reaches x = 54, covers its root at
            // 52.
            Tail(c, k, 52, -50, phase);
            for (var i = 0; i < 4; i++)
            {
                // Gives leg centres -30, -16, 22 and 36: two in front, two behind.
                var lx = i < 2 ? -30 + i * 14 : 22 + (i - 2) * 14;
                // Neighbouring legs swing in opposite directions. At phase 0.25 the swing is 10,
                // so the centres become -20, -26, 32 and 26. Even legs are darker and painted
                // before their neighbours, which makes them look like the far side.
                var sw = (i % 2 == 0 ? 1 : -1) * legSwing;
                using var leg = Round(lx - 8 + sw, -30, 16, 30, 8);
                Fill(c, leg, i % 2 == 0 ? Dark(k.Body, 0.08f) : k.Body, 3.5f);
            }
            using var body = Oval(0, -52, 54, 32);
            Body(c, k, body);
        }
        else
        {
            for (var i = 0; i < 2; i++)
            {
                var sw = (i == 0 ? 1 : -1) * legSwing;
                // The lower end moves 1.2 times as far as the upper one, so the leg slants as it
                // swings. The orange line over the wider dark one leaves an outline of 2 on both
                // sides.
                Line(c, -4 + i * 14 + sw, -26, -4 + i * 14 + sw * 1.2f, -4, Outline, 8);
                Line(c, -4 + i * 14 + sw, -26, -4 + i * 14 + sw * 1.2f, -4, Orange, 4);
                using var foot = Oval(-10 + i * 14 + sw * 1.2f, -4, 10, 5);
                Fill(c, foot, Orange, 3);
            }
            // The raised point at (62, -84) is the duck's tail, part of the body shape, so this
            // branch needs no Tail call.
            using var body = Smooth(new SKPoint(-40, -56), new SKPoint(0, -80), new SKPoint(44, -66), new SKPoint(62, -84), new SKPoint(52, -44), new SKPoint(0, -22), new SKPoint(-40, -34));
            Body(c, k, body);
            using var wing = Smooth(new SKPoint(-6, -60), new SKPoint(30, -64), new SKPoint(36, -44), new SKPoint(6, -38));
            Fill(c, wing, Dark(k.Body, 0.08f), 3.5f);
        }
        // Head, to the left.
        var hx = k.Bird ? -36 : -44;
        var hy = k.Bird ? -98 : -86;
        // Ears are split around the head: upright ones go behind it so that the disc hides their
        // roots, while hanging ears, the sheep's face patch and the duck's tuft go over it.
        EarsBehind(c, k, hx, hy, side: true);
        using (var head = Circle(hx, hy, 36)) Body(c, k, head);
        EarsFront(c, k, hx, hy, side: true);
        Snout(c, k, hx - 26, hy + 8, side: true);
        if (happy) HappyEye(c, hx - 10, hy - 6, 8); else Eye(c, hx - 10, hy - 6, 8);
        Cheek(c, hx + 4, hy + 12, 7);
    }

    private static void Front(SKCanvas c, Kind k, float phase, bool back, bool happy)
    {
        var step = MathF.Sin(phase * 2 * MathF.PI) * 6;
        for (var i = -1; i <= 1; i += 2)
        {
            // The feet step in turn. At phase 0.25 the left lift is 6 and the right one -6; the
            // Math.Max below turns the negative one into 0, so a foot never sinks under the
            // ground.
            var lift = (i < 0 ? 1 : -1) * step;
            if (k.Bird)
            {
                using var foot = Oval(i * 16, -6 - Math.Max(0, lift), 12, 6);
                Fill(c, foot, Orange, 3);
            }
            else
            {
                using var leg = Round(i * 20 - 10, -30 - Math.Max(0, lift), 20, 30, 10);
                Fill(c, leg, k.Body, 3.5f);
            }
        }
        if (back) Tail(c, k, 0, -44, phase);
        using (var body = Oval(0, -48, 44, 36)) Body(c, k, body);
        if (!back)
        {
            using var belly = Oval(0, -42, 26, 22);
            Flat(c, belly, k.Belly);
        }
        if (k.Bird && !back)
        {
            using var wl = Oval(-44, -50, 10, 18);
            Fill(c, wl, Dark(k.Body, 0.08f), 3.5f);
            using var wr = Oval(44, -50, 10, 18);
            Fill(c, wr, Dark(k.Body, 0.08f), 3.5f);
        }
        const float hy = -104;
        EarsBehind(c, k, 0, hy, side: false);
        using (var head = Circle(0, hy, 40)) Body(c, k, head);
        if (back)
        {
            // From behind, floppy ears still hang over the sides of the head. The sheep must not
            // take this call, because its case in EarsFront paints the face too. The return then
            // skips eyes, cheeks and snout.
            if (k.Ears is Ears.Floppy) EarsFront(c, k, 0, hy, side: false);
            return;
        }
        EarsFront(c, k, 0, hy, side: false);
        if (happy)
        {
            HappyEye(c, -15, hy - 4, 8);
            HappyEye(c, 15, hy - 4, 8);
        }
        else
        {
            Eye(c, -15, hy - 4, 8);
            Eye(c, 15, hy - 4, 8);
        }
        Cheek(c, -26, hy + 12, 7);
        Cheek(c, 26, hy + 12, 7);
        Snout(c, k, 0, hy + 14, side: false);
    }

    /// <summary>
    /// Paints the given path as it is, except for the sheep, where just its bounds are used. The
    /// path stays the caller's to dispose.
    /// </summary>
    private static void Body(SKCanvas c, Kind k, SKPath path)
    {
        if (k.Ears == Ears.Sheep)
        {
            // Wool: a scalloped outline around the shape.
            var r = path.Bounds;
            var pts = new List<SKPoint>();
            const int n = 14;
            // Places 28 points around an ellipse, alternately at 1.08 and 0.96 of its half size,
            // which makes 14 bumps. For the front head of radius 40 they lie at 43.2 and 38.4. The
            // count must stay even, or two equal points would meet where the ring closes.
            for (var i = 0; i < n * 2; i++)
            {
                var a = i * MathF.PI / n;
                var d = i % 2 == 0 ? 1.08f : 0.96f;
                pts.Add(new SKPoint(r.MidX + MathF.Cos(a) * r.Width / 2 * d, r.MidY + MathF.Sin(a) * r.Height / 2 * d));
            }
            using var wool = Smooth(pts.ToArray(), 0.8f);
            Fill(c, wool, k.Body, Stroke, gloss: true, shade: 0.1f);
            return;
        }
        Fill(c, path, k.Body, Stroke, gloss: true, shade: 0.14f);
    }

    private static void Tail(SKCanvas c, Kind k, float x, float y, float phase)
    {
        // Wags twice per walk cycle, up to 8 either way. It is added to the outer points and not
        // to the root, so the tail stays attached.
        var wag = MathF.Sin(phase * 4 * MathF.PI) * 8;
        switch (k.Ears)
        {
            case Ears.Fox:
                using (var t = Smooth(new SKPoint(x - 4, y + 6), new SKPoint(x + 30, y - 20 + wag), new SKPoint(x + 48, y - 4 + wag), new SKPoint(x + 20, y + 14)))
                    Fill(c, t, k.Body, 4);
                Dot(c, x + 44, y - 6 + wag, 8, Cream);
                break;
            case Ears.Bunny:
            case Ears.Sheep:
                using (var t = Circle(x + 6, y, 12)) Fill(c, t, Cream, 3.5f);
                break;
            case Ears.None:
                break;
            // Covers the floppy-eared and cat-eared pets with a curved line: 13 of outline under 7
            // of body colour leaves 3 on both sides.
            default:
                using (var t = Curve(new SKPoint(x, y), new SKPoint(x + 18, y - 14 + wag), new SKPoint(x + 20, y - 32 + wag)))
                {
                    Line(c, t, Outline, 13);
                    Line(c, t, k.Body, 7);
                }
                break;
        }
    }

    private static void EarsBehind(SKCanvas c, Kind k, float hx, float hy, bool side)
    {
        // In side view the face is on the left, so upright ears move 10 to the right, toward the
        // back of the head.
        var dx = side ? 10f : 0f;
        switch (k.Ears)
        {
            case Ears.Bunny:
                for (var i = -1; i <= 1; i += 2)
                {
                    using var ear = Oval(hx + dx + i * 14, hy - 54, 11, 30);
                    Fill(c, ear, k.Body, 4);
                    using var inner = Oval(hx + dx + i * 14, hy - 52, 5, 20);
                    Flat(c, inner, k.Ear);
                }
                break;
            case Ears.Cat:
            case Ears.Fox:
                for (var i = -1; i <= 1; i += 2)
                {
                    // The factor i mirrors the three points around the ear centre line. The lowest
                    // ones lie inside the head disc, which is painted later and hides the join.
                    using var ear = Smooth(new[] { new SKPoint(hx + dx + i * 34, hy - 10), new SKPoint(hx + dx + i * 28, hy - 50), new SKPoint(hx + dx + i * 8, hy - 30) }, 0.35f);
                    Fill(c, ear, k.Body, 4);
                    using var inner = Smooth(new[] { new SKPoint(hx + dx + i * 28, hy - 20), new SKPoint(hx + dx + i * 26, hy - 40), new SKPoint(hx + dx + i * 14, hy - 28) }, 0.35f);
                    Flat(c, inner, k.Ears == Ears.Fox ? Cream : Hex(0xFFC9C9));
                }
                break;
        }
    }

    private static void EarsFront(SKCanvas c, Kind k, float hx, float hy, bool side)
    {
        switch (k.Ears)
        {
            case Ears.Floppy:
                for (var i = -1; i <= 1; i += 2)
                {
                    // In side view the left ear would land on the face, so just the rear one is
                    // drawn.
                    if (side && i < 0) continue;
                    using var ear = Oval(hx + i * 34, hy - 2, 12, 24);
                    Fill(c, ear, k.Ear, 4);
                }
                break;
            case Ears.Sheep:
                for (var i = -1; i <= 1; i += 2)
                {
                    using var ear = Oval(hx + i * 40, hy, 14, 8);
                    Fill(c, ear, Hex(0xE8D8CC), 3.5f);
                }
                // A bare face laid over the wool with an outline width of 0. Eyes, cheeks and
                // snout must come after EarsFront or this patch would cover them.
                using (var face = Oval(hx, hy + 6, 24, 26)) Fill(c, face, Hex(0xF3DDCB), 0);
                break;
            case Ears.None:
                using (var tuft = Curve(new SKPoint(hx - 4, hy - 38), new SKPoint(hx + 2, hy - 52), new SKPoint(hx + 10, hy - 44)))
                    Line(c, tuft, Outline, 4);
                break;
        }
    }

    /// <summary>
    /// (x, y) is the snout's centre as chosen by the caller; in side view the beak and nose shift
    /// further left, the way the pet looks. A bird returns early and so gets neither nose nor
    /// smile.
    /// </summary>
    private static void Snout(SKCanvas c, Kind k, float x, float y, bool side)
    {
        if (k.Bird)
        {
            using var beak = side ? Oval(x - 8, y, 16, 8) : Oval(x, y, 16, 8);
            Fill(c, beak, Orange, 3.5f, gloss: true);
            return;
        }
        if (k.Ears is Ears.Floppy or Ears.Fox)
        {
            using var muzzle = Oval(x, y + 2, 15, 11);
            Fill(c, muzzle, k.Belly, 3);
        }
        using var nose = Oval(x + (side ? -6 : 0), y - 2, 6, 4.5f);
        Flat(c, nose, k.Ears == Ears.Bunny ? Hex(0xFF9AB5) : Hex(0x4A2E2A));
        // The mouth belongs to the front view; in profile the nose alone marks the snout.
        if (!side) Smile(c, x, y + 5, 12, 2.5f);
    }

    /// <summary>A round portrait of the pet's face (popups, profile pictures).</summary>
    public static void Portrait(SKCanvas c, int no, float cx, float cy, float r)
    {
        c.Save();
        var scale = r / 46f;
        // Front puts the head centre at y = -104, so shifting by 104 times the scale brings it
        // exactly to (cx, cy). With r = 92 the scale is 2, the shift 208 and the head radius 80.
        // The body is painted below as well and nothing clips it here, so a caller wanting a round
        // picture has to clip.
        c.Translate(cx, cy + 104 * scale);
        c.Scale(scale);
        Front(c, Kinds[no - 1], 0, back: false, happy: false);
        c.Restore();
    }
}
