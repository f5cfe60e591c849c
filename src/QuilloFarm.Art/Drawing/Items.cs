using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The collection items "item_01" … "item_15" of the game's item table, each drawn around (cx, cy) within about
/// 2·s: watering can, trowel, straw hat, seed pouch, shovel, rain boots, ribbon bow, wrapping paper, flower card,
/// glass vase, clay pot, basket, golden key, music box, Quillo badge.
/// </summary>
internal static class Items
{
    /// <summary>
    /// Kept by hand in step with the switch in Draw, where the default branch paints number 15. A
    /// sixteenth item needs its own case there as well as a new count, otherwise it comes out as
    /// the badge.
    /// </summary>
    public const int Count = 15;

    /// <summary>
    /// An unknown number, zero and negatives included, does not throw but falls through to the
    /// badge. Most outline widths are plain numbers such as 4 that do not grow with s, so a small
    /// picture gets relatively heavier outlines.
    /// </summary>
    public static void Draw(SKCanvas c, int no, float cx, float cy, float s)
    {
        switch (no)
        {
            case 1:
                using (var can = Round(cx - s * 0.6f, cy - s * 0.3f, s * 1.0f, s * 0.85f, s * 0.22f)) Fill(c, can, Hex(0x7FC8F0), 4, gloss: true);
                // The can's right side is at cx + 0.4·s and the spout starts at cx + 0.3·s, so
                // painting it second hides the joint.
                using (var spout = Poly(new SKPoint(cx + s * 0.3f, cy), new SKPoint(cx + s * 0.95f, cy - s * 0.5f), new SKPoint(cx + s * 1.0f, cy - s * 0.36f), new SKPoint(cx + s * 0.4f, cy + s * 0.25f)))
                    Fill(c, spout, Hex(0x6AB6E0), 4);
                using (var handle = Curve(new SKPoint(cx - s * 0.5f, cy - s * 0.25f), new SKPoint(cx - s * 0.1f, cy - s * 0.75f), new SKPoint(cx + s * 0.3f, cy - s * 0.25f)))
                    Line(c, handle, Outline, s * 0.14f);
                Flowers.Head(c, 1, cx - s * 0.1f, cy + s * 0.15f, s * 0.18f);
                break;
            case 2:
                // The trowel is laid out upright and tilted as a whole around (cx, cy): -30
                // degrees leans the handle to the left and sends the blade to the lower right.
                // Without the Restore the tilt would carry over to whatever the caller draws next.
                c.Save();
                c.RotateDegrees(-30, cx, cy);
                using (var h = Round(cx - s * 0.14f, cy - s * 0.95f, s * 0.28f, s * 0.7f, s * 0.14f)) Fill(c, h, Hex(0x8EDB8A), 4, gloss: true);
                using (var blade = Smooth(new SKPoint(cx - s * 0.3f, cy - s * 0.2f), new SKPoint(cx + s * 0.3f, cy - s * 0.2f), new SKPoint(cx, cy + s * 0.95f)))
                    Fill(c, blade, Hex(0xC9D3DE), 4, gloss: true);
                c.Restore();
                break;
            case 3:
                // The brim and crown share one colour, so the red band painted last separates
                // them. It is 1.1·s wide to match the crown's foot, which runs from -0.55·s to
                // 0.55·s.
                using (var brim = Oval(cx, cy + s * 0.25f, s, s * 0.32f)) Fill(c, brim, Hex(0xF7D98A), 4);
                using (var top = Smooth(new SKPoint(cx - s * 0.55f, cy + s * 0.2f), new SKPoint(cx - s * 0.45f, cy - s * 0.45f), new SKPoint(cx + s * 0.45f, cy - s * 0.45f), new SKPoint(cx + s * 0.55f, cy + s * 0.2f)))
                    Fill(c, top, Hex(0xF7D98A), 4, gloss: true);
                using (var band = Round(cx - s * 0.55f, cy - s * 0.02f, s * 1.1f, s * 0.2f, s * 0.1f)) Fill(c, band, Red, 3);
                break;
            case 4: Icons.SeedBag(c, cx, cy, s * 0.9f, Hex(0xC6B3FF)); break;
            case 5: Icons.Shovel(c, cx, cy, s * 0.85f); break;
            case 6:
                // The step of 2 gives just -1 and 1, for the left and right boot. Both toes point
                // right, so the left toe, reaching cx + 0.15·s, ends up under the heel of the
                // second boot, whose deeper yellow keeps the two apart.
                for (var i = -1; i <= 1; i += 2)
                {
                    var x = cx + i * s * 0.35f;
                    using var boot = Smooth(new SKPoint(x - s * 0.25f, cy - s * 0.8f), new SKPoint(x + s * 0.2f, cy - s * 0.8f), new SKPoint(x + s * 0.22f, cy + s * 0.4f),
                        new SKPoint(x + s * 0.5f, cy + s * 0.6f), new SKPoint(x + s * 0.45f, cy + s * 0.85f), new SKPoint(x - s * 0.28f, cy + s * 0.85f));
                    Fill(c, boot, i < 0 ? Yellow : Hex(0xFFCF4A), 4, gloss: true);
                }
                break;
            case 7:
                using (var l = Smooth(new SKPoint(cx, cy), new SKPoint(cx - s * 0.9f, cy - s * 0.55f), new SKPoint(cx - s * 0.95f, cy + s * 0.45f))) Fill(c, l, Pink, 4, gloss: true);
                using (var r = Smooth(new SKPoint(cx, cy), new SKPoint(cx + s * 0.95f, cy - s * 0.55f), new SKPoint(cx + s * 0.9f, cy + s * 0.45f))) Fill(c, r, Pink, 4, gloss: true);
                using (var t1 = Poly(new SKPoint(cx - s * 0.1f, cy), new SKPoint(cx - s * 0.45f, cy + s * 0.9f), new SKPoint(cx - s * 0.15f, cy + s * 0.8f))) Fill(c, t1, Dark(Pink, 0.1f), 3.5f);
                using (var t2 = Poly(new SKPoint(cx + s * 0.1f, cy), new SKPoint(cx + s * 0.45f, cy + s * 0.9f), new SKPoint(cx + s * 0.15f, cy + s * 0.8f))) Fill(c, t2, Dark(Pink, 0.1f), 3.5f);
                // The knot goes on last because both loops start at (cx, cy) and the tails start
                // 0.1·s beside it; the disc of radius 0.2·s covers all these ends.
                using (var knot = Circle(cx, cy, s * 0.2f)) Fill(c, knot, Dark(Pink, 0.15f), 3.5f);
                break;
            case 8:
                using (var roll = Round(cx - s * 0.9f, cy - s * 0.35f, s * 1.8f, s * 0.7f, s * 0.35f)) Fill(c, roll, Hex(0xFFEAF1), 4, gloss: true);
                // Five hearts step by 0.3·s from -0.6·s to 0.6·s, centred on the roll. Even steps
                // are pink, so the row begins and ends in pink.
                for (var i = 0; i < 5; i++) Icons.Heart(c, cx - s * 0.6f + i * s * 0.3f, cy, s * 0.09f, i % 2 == 0 ? Pink : Lavender);
                // The oval's half height of 0.35·s equals half the roll's height, which makes it
                // read as the roll's open end.
                using (var end = Oval(cx + s * 0.9f, cy, s * 0.14f, s * 0.35f)) Fill(c, end, Hex(0xFFD3E1), 3.5f);
                break;
            case 9:
                using (var card = Round(cx - s * 0.75f, cy - s * 0.55f, s * 1.5f, s * 1.1f, s * 0.12f)) Fill(c, card, Cream, 4, gloss: true);
                using (var flap = Poly(new SKPoint(cx - s * 0.72f, cy - s * 0.5f), new SKPoint(cx, cy + s * 0.05f), new SKPoint(cx + s * 0.72f, cy - s * 0.5f))) Line(c, flap, Outline, 3.5f);
                Icons.Heart(c, cx, cy + s * 0.1f, s * 0.2f);
                break;
            case 10:
                // The eight points run clockwise from the top left and mirror each other around
                // cx, so moving one means moving its partner. The alpha of 230 lets a little
                // background through the glass.
                using (var vase = Smooth(new SKPoint(cx - s * 0.25f, cy - s * 0.9f), new SKPoint(cx + s * 0.25f, cy - s * 0.9f), new SKPoint(cx + s * 0.2f, cy - s * 0.5f),
                           new SKPoint(cx + s * 0.55f, cy + s * 0.3f), new SKPoint(cx + s * 0.3f, cy + s * 0.9f), new SKPoint(cx - s * 0.3f, cy + s * 0.9f), new SKPoint(cx - s * 0.55f, cy + s * 0.3f), new SKPoint(cx - s * 0.2f, cy - s * 0.5f)))
                    Fill(c, vase, Hex(0xCFF0FF, 230), 4, gloss: true);
                // The water is painted over the vase, not behind it, and is itself translucent. It
                // ends at cy + 0.8·s, short of the vase's bottom at 0.9·s.
                using (var water = Round(cx - s * 0.45f, cy + s * 0.2f, s * 0.9f, s * 0.6f, s * 0.3f)) Flat(c, water, Hex(0x9EDCFF, 160));
                break;
            case 11:
                using (var pot = Smooth(new SKPoint(cx - s * 0.7f, cy - s * 0.4f), new SKPoint(cx + s * 0.7f, cy - s * 0.4f), new SKPoint(cx + s * 0.5f, cy + s * 0.85f), new SKPoint(cx - s * 0.5f, cy + s * 0.85f)))
                    Fill(c, pot, Hex(0xE9966A), 4, gloss: true);
                // The rim spans cy - 0.6·s to cy - 0.3·s and so hides the pot's top edge at
                // -0.4·s. The leaves then sprout from the rim's upper edge.
                using (var rim = Round(cx - s * 0.8f, cy - s * 0.6f, s * 1.6f, s * 0.3f, s * 0.12f)) Fill(c, rim, Hex(0xF2A77E), 4);
                Flowers.Leaf(c, cx, cy - s * 0.6f, 1, s * 0.5f);
                Flowers.Leaf(c, cx, cy - s * 0.6f, -1, s * 0.45f);
                break;
            case 12:
                using (var handle = Curve(new SKPoint(cx - s * 0.6f, cy - s * 0.05f), new SKPoint(cx, cy - s * 0.95f), new SKPoint(cx + s * 0.6f, cy - s * 0.05f)))
                {
                    // Two strokes of one path make an outlined band: 0.2·s of outline under 0.1·s
                    // of wood leaves 0.05·s showing on either side.
                    Line(c, handle, Outline, s * 0.2f);
                    Line(c, handle, Wood, s * 0.1f);
                }
                // Flower numbers 1, 4 and 7 come from i * 3 + 1. The heads are centred on the
                // basket's top edge and painted before it, so the basket hides their lower halves
                // and they seem to sit inside.
                for (var i = 0; i < 3; i++) Flowers.Head(c, i * 3 + 1, cx - s * 0.45f + i * s * 0.45f, cy - s * 0.05f, s * 0.24f);
                using (var basket = Smooth(new SKPoint(cx - s * 0.85f, cy - s * 0.05f), new SKPoint(cx + s * 0.85f, cy - s * 0.05f), new SKPoint(cx + s * 0.6f, cy + s * 0.8f), new SKPoint(cx - s * 0.6f, cy + s * 0.8f)))
                    Fill(c, basket, Wood, 4, gloss: true);
                for (var i = 0; i < 3; i++) Line(c, cx - s * 0.7f + i * 0.04f * s, cy + s * (0.2f + i * 0.2f), cx + s * 0.7f, cy + s * (0.2f + i * 0.2f), WoodDark, 3);
                break;
            case 13:
                Glow(c, cx, cy, s * 1.1f, Hex(0xFFF0A0, 140));
                // The key's bow is stroked, not filled, so the glow painted earlier shows through
                // its hole. The wider dark stroke must precede the gold one, which leaves 0.06·s
                // of outline inside and outside.
                using (var ring = Circle(cx - s * 0.45f, cy, s * 0.38f)) Line(c, ring, Outline, s * 0.3f);
                using (var ring2 = Circle(cx - s * 0.45f, cy, s * 0.38f)) Line(c, ring2, Gold, s * 0.18f);
                using (var shaft = Round(cx - s * 0.1f, cy - s * 0.1f, s * 1.0f, s * 0.2f, s * 0.1f)) Fill(c, shaft, Gold, 4, gloss: true);
                using (var tooth = Round(cx + s * 0.6f, cy + s * 0.05f, s * 0.16f, s * 0.3f, s * 0.05f)) Fill(c, tooth, Gold, 3.5f);
                break;
            case 14:
                using (var box = Round(cx - s * 0.8f, cy - s * 0.2f, s * 1.6f, s * 0.9f, s * 0.14f)) Fill(c, box, Hex(0xC6B3FF), 4, gloss: true);
                // The lid overhangs the box by 0.08·s on both sides and overlaps its top by
                // 0.06·s, which hides the seam.
                using (var lid = Round(cx - s * 0.88f, cy - s * 0.5f, s * 1.76f, s * 0.36f, s * 0.14f)) Fill(c, lid, Light(Lavender, 0.2f), 4);
                using (var crank = Curve(new SKPoint(cx + s * 0.8f, cy + s * 0.2f), new SKPoint(cx + s * 1.0f, cy + s * 0.1f), new SKPoint(cx + s * 0.98f, cy - s * 0.12f))) Line(c, crank, Outline, 5);
                Text(c, "♪", cx - s * 0.2f, cy + s * 0.45f, s * 0.6f, Hex(0xFFFFFF), Outline, 4);
                break;
            default:
                // The star is never painted itself; it supplies the corner points that Smooth
                // rounds into a scalloped edge. Both paths live until the Fill is done.
                using (var badge = Star(cx, cy, s, s * 0.78f, 10)) using (var soft = Smooth(badge.Points, 0.5f)) Fill(c, soft, Gold, 4, gloss: true);
                using (var face = Circle(cx, cy, s * 0.62f)) Fill(c, face, Hex(0xFFF3DA), 3.5f);
                Quillo.Portrait(c, 2, cx, cy + s * 0.05f, s * 0.5f);
                break;
        }
    }

    /// <summary>The hidden-item silhouette: a soft shape with a question mark.</summary>
    public static void Silhouette(SKCanvas c, float cx, float cy, float s)
    {
        using var blob = Round(cx - s * 0.8f, cy - s * 0.8f, s * 1.6f, s * 1.6f, s * 0.5f);
        Fill(c, blob, Hex(0xD9D2E2), 4, shade: 0.1f);
        // The mark is placed 0.35·s below the centre for a text size of 1.1·s; the two belong
        // together if the size changes.
        Text(c, "?", cx, cy + s * 0.35f, s * 1.1f, Hex(0xFFFFFF), Hex(0xB5ACC2), 6);
    }
}
