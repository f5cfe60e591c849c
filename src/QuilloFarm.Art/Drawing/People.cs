/*
 * Draws shop customers as layered shapes, with colours and headgear taken from a table row chosen
 * by type. Draw places and animates a whole figure, then hands over to Back or Side; these paint
 * the body and finish with HeadBack or HeadSide, which both end in HatOn. Portrait reuses HeadSide
 * alone. The body methods work in local units with the feet at y = 0, up being negative and the
 * head centred at (0, -170), so callers move the canvas instead of passing positions. Side views
 * are drawn facing left and mirrored for the right.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The shop's customers by type (1 student, 2 office worker, 3 grandma, 4 sweetheart, 5 tourist, 6 chef, 7 artist,
/// 8 celebrity): round-headed figures seen from behind (at the counter) or from the side (walking by).
/// </summary>
internal static class People
{
    /// <summary>
    /// Count is entered by hand and must match the rows of Looks. The tallest shape, the chef's
    /// hat, has its top point 112 above the head centre, at y = -282, which is what Height has to
    /// hold.
    /// </summary>
    public const int Count = 8, Width = 230, Height = 300, Foot = 16;

    /// <summary>
    /// Bun decides more than the hair: HeadSide also gives its wearer glasses.
    /// </summary>
    private enum Hat { None, Bun, ChefHat, Beret, SunHat, Bow, Cap }

    /// <summary>
    /// Accent colours the cap, the beret, the bow and the sun hat's band, while a bun takes Hair
    /// and the chef's hat is plain white.
    /// </summary>
    private sealed record Look(SKColor Skin, SKColor Hair, SKColor Top, SKColor Legs, Hat Hat, bool LongHair, SKColor Accent, bool Shades = false);

    /// <summary>
    /// Row order is the customer type: type 1 reads index 0, so inserting a row renumbers those
    /// after it.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(Hex(0xFFE0C7), Hex(0x5A4034), Hex(0x6F8FD8), Hex(0x4C5A7A), Hat.Cap, false, Hex(0xFFDD66)),
        new(Hex(0xFFDCC0), Hex(0x3E3030), Hex(0x9AA3B5), Hex(0x5F6675), Hat.None, false, Hex(0xFF7878)),
        new(Hex(0xFFE4CE), Hex(0xEDEAF0), Hex(0xC6B3FF), Hex(0x8C7FA8), Hat.Bun, false, Hex(0xFFFFFF)),
        new(Hex(0xFFE2CC), Hex(0x8A5A3C), Hex(0xFF9EBE), Hex(0xFF7FA6), Hat.Bow, true, Hex(0xFFFFFF)),
        new(Hex(0xF6CBA6), Hex(0x6B4A3A), Hex(0x5FD3C0), Hex(0xF2C28E), Hat.SunHat, false, Hex(0xFFAE5A)),
        new(Hex(0xFFDCC0), Hex(0x4A3A30), Hex(0xFFFFFF), Hex(0x606880), Hat.ChefHat, false, Hex(0xFF7878)),
        new(Hex(0xF3D2B5), Hex(0xD9774A), Hex(0xFFF0C8), Hex(0x5A86C8), Hat.Beret, false, Hex(0xFF5C6E)),
        new(Hex(0xFFE4D2), Hex(0xFFD25A), Hex(0xB59BFF), Hex(0x7D63D8), Hat.None, true, Hex(0xFFC83D), Shades: true),
    ];

    public enum View { Back, Left, Right }

    /// <summary>
    /// The feet land at (x, y). A phase of 1 is one full stride, and since it goes through a sine,
    /// larger values simply repeat. A positive bob lifts the figure off its shadow.
    /// </summary>
    public static void Draw(SKCanvas c, float x, float y, int type, View view, float phase, bool bag, float bob = 0)
    {
        // A type outside 1 to 8 throws here, before Save has touched the canvas state.
        var k = Looks[type - 1];
        c.Save();
        c.Translate(x, y);
        // Painted before the mirroring and the bob, so the shadow stays on the ground while the
        // body rises.
        Shadow(c, 0, -2, 54, 10);
        // The origin already sits between the feet, so flipping x turns the figure on the spot.
        if (view == View.Right) c.Scale(-1, 1);
        c.Translate(0, -bob);
        // Runs from -1 to 1: phase 0 and 0.5 give 0, 0.25 gives 1 and 0.75 gives -1.
        var swing = MathF.Sin(phase * 2 * MathF.PI);
        if (view == View.Back) Back(c, k, swing, bag);
        else Side(c, k, swing, bag, facingRight: view == View.Right);
        c.Restore();
    }

    private static void Back(SKCanvas c, Look k, float swing, bool bag)
    {
        for (var i = -1; i <= 1; i += 2)
        {
            using var leg = Round(i * 16 - 11, -58, 22, 58, 10);
            Fill(c, leg, k.Legs, 4);
        }
        // The body reaches down to y = -50 and covers the leg tops at -58.
        using (var body = Smooth(new SKPoint(-40, -120), new SKPoint(40, -120), new SKPoint(50, -70), new SKPoint(40, -50), new SKPoint(-40, -50), new SKPoint(-50, -70)))
            Fill(c, body, k.Top, Stroke, gloss: true);
        for (var i = -1; i <= 1; i += 2)
        {
            using var arm = Round(i * 46 - 10, -118, 20, 58, 10);
            Fill(c, arm, k.Top, 4);
            using var hand = Circle(i * 46, -58, 10);
            Fill(c, hand, k.Skin, 3.5f);
        }
        // The bag hangs on the back, where the game sets the bought flower into it.
        if (bag) ShoppingBag(c, 6, -104, 0.95f);
        // Comes after the bag so that the head, whose disc ends at y = -116, covers the upper part
        // of the bag's handle.
        HeadBack(c, k);
    }

    private static void HeadBack(SKCanvas c, Look k)
    {
        const float hy = -170;
        using (var head = Circle(0, hy, 54)) Fill(c, head, k.Hair, Stroke, gloss: true);
        // From behind, long hair goes over the head and falls to y = -100, past the shoulders.
        // HeadSide paints it before the head instead, to keep the face clear.
        if (k.LongHair)
        {
            using var hair = Round(-50, hy, 100, 70, 30);
            Fill(c, hair, k.Hair, Stroke);
        }
        using (var nape = Curve(new SKPoint(-20, hy + 40), new SKPoint(0, hy + 48), new SKPoint(20, hy + 40))) Line(c, nape, Dark(k.Hair, 0.25f), 3);
        HatOn(c, k, 0, hy, side: false);
    }

    private static void Side(SKCanvas c, Look k, float swing, bool bag, bool facingRight)
    {
        // Back leg and arm, body, front leg and arm, head facing left.
        using (var backLeg = Round(-8 - swing * 14 - 11, -58, 22, 58, 10)) Fill(c, backLeg, Dark(k.Legs, 0.12f), 4);
        // Painted before the body, which hides the bag's inner part: the bag spans x from 6 to 54
        // and the body reaches 38.
        if (bag) ShoppingBag(c, 30, -110, 1f);
        using (var body = Smooth(new SKPoint(-30, -120), new SKPoint(30, -120), new SKPoint(38, -70), new SKPoint(30, -50), new SKPoint(-30, -50), new SKPoint(-38, -70)))
            Fill(c, body, k.Top, Stroke, gloss: true);
        // The two legs move in opposition around x = -8: with swing at 1 the front leg is centred
        // at 6 and the back leg at -22.
        using (var frontLeg = Round(-8 + swing * 14 - 11, -58, 22, 58, 10)) Fill(c, frontLeg, k.Legs, 4);
        c.Save();
        // Turns the arm around the shoulder at (0, -114). Positive angles bring the hand forward,
        // to the left, so a free arm swings against the front leg, up to 26 degrees. With a bag it
        // is held still at 20 degrees.
        c.RotateDegrees(bag ? 20 : swing * 26, 0, -114);
        using (var arm = Round(-10, -118, 20, 56, 10)) Fill(c, arm, k.Top, 4);
        using (var hand = Circle(0, -60, 10)) Fill(c, hand, k.Skin, 3.5f);
        c.Restore();
        HeadSide(c, k);
    }

    /// <summary>
    /// Also called by Portrait without a body, so it must depend on nothing but the look and keep
    /// the head at (0, -170).
    /// </summary>
    private static void HeadSide(SKCanvas c, Look k)
    {
        const float hy = -170;
        if (k.LongHair)
        {
            using var hair = Round(-20, hy - 10, 76, 80, 30);
            Fill(c, hair, k.Hair, Stroke);
        }
        using (var head = Circle(0, hy, 54)) Fill(c, head, k.Skin, Stroke, gloss: true);
        using (var hair = Smooth(new SKPoint(-50, hy - 14), new SKPoint(-30, hy - 52), new SKPoint(20, hy - 56), new SKPoint(56, hy - 20), new SKPoint(50, hy + 24), new SKPoint(18, hy + 6), new SKPoint(4, hy - 20)))
            Fill(c, hair, k.Hair, 4);
        Eye(c, -26, hy + 2, 9);
        Cheek(c, -18, hy + 22, 9);
        Smile(c, -38, hy + 26, 12, 3);
        using (var ear = Oval(10, hy + 6, 9, 12)) Fill(c, ear, k.Skin, 3.5f);
        // The lens is painted after the eye and lies over it, so this block has to stay below the
        // Eye call.
        if (k.Shades)
        {
            using var lens = Round(-44, hy - 8, 30, 18, 8);
            Fill(c, lens, Hex(0x2E2A3A), 3);
            Line(c, -14, hy - 2, 8, hy - 4, Hex(0x2E2A3A), 4);
        }
        // The glasses hang on the bun, not on a flag of their own, and give way to shades. Their
        // ring of radius 13 shares the eye's centre.
        if (k.Hat == Hat.Bun && !k.Shades)
        {
            using var glasses = Circle(-26, hy + 2, 13);
            Line(c, glasses, Hex(0x8C7468), 3);
        }
        HatOn(c, k, 0, hy, side: true);
    }

    /// <summary>
    /// Runs after the head so that the headgear lies on top. Hat.None matches no case and paints
    /// nothing. The side flag moves or adds the parts that differ between the views.
    /// </summary>
    private static void HatOn(SKCanvas c, Look k, float x, float hy, bool side)
    {
        switch (k.Hat)
        {
            case Hat.Cap:
                using (var cap = Smooth(new SKPoint(x - 50, hy - 16), new SKPoint(x - 36, hy - 54), new SKPoint(x + 10, hy - 62), new SKPoint(x + 50, hy - 30), new SKPoint(x + 46, hy - 14)))
                    Fill(c, cap, k.Accent, 4, gloss: true);
                // The peak sticks out over the face on the left, so it is left out from behind.
                if (side)
                    using (var peak = Round(x - 78, hy - 24, 50, 12, 6)) Fill(c, peak, Dark(k.Accent, 0.1f), 4);
                break;
            case Hat.Bun:
                // Seen from the side, the back of the head is to the right, so the bun moves there
                // by 22; from behind it is centred.
                using (var bun = Circle(x + (side ? 22 : 0), hy - 56, 20)) Fill(c, bun, k.Hair, 4, gloss: true);
                break;
            case Hat.ChefHat:
                using (var band = Round(x - 40, hy - 54, 80, 22, 8)) Fill(c, band, SKColors.White, 4);
                using (var puff = Smooth(new SKPoint(x - 44, hy - 56), new SKPoint(x - 50, hy - 92), new SKPoint(x - 14, hy - 112), new SKPoint(x + 20, hy - 110), new SKPoint(x + 52, hy - 88), new SKPoint(x + 44, hy - 56)))
                    Fill(c, puff, SKColors.White, 4, gloss: true);
                break;
            case Hat.Beret:
                using (var beret = Oval(x + 6, hy - 48, 52, 18)) Fill(c, beret, k.Accent, 4, gloss: true);
                Dot(c, x + 6, hy - 68, 5, Outline);
                break;
            case Hat.SunHat:
                using (var brim = Oval(x, hy - 36, 76, 16)) Fill(c, brim, Hex(0xFFEAA8), 4);
                using (var crown = Smooth(new SKPoint(x - 38, hy - 40), new SKPoint(x - 30, hy - 74), new SKPoint(x + 30, hy - 74), new SKPoint(x + 38, hy - 40)))
                    Fill(c, crown, Hex(0xFFEAA8), 4, gloss: true);
                using (var band = Round(x - 38, hy - 52, 76, 10, 5)) Fill(c, band, k.Accent, 3);
                break;
            case Hat.Bow:
                // In side view the bow sits toward the back of the head and its loops are 24 apart
                // instead of 36, as if seen at an angle.
                using (var l = Oval(x + (side ? 24 : -18), hy - 52, 16, 11)) Fill(c, l, k.Accent, 3.5f);
                using (var r = Oval(x + (side ? 48 : 18), hy - 52, 16, 11)) Fill(c, r, k.Accent, 3.5f);
                Dot(c, x + (side ? 36 : 0), hy - 52, 6, Pink);
                break;
        }
    }

    /// <summary>A paper shopping bag on the shoulder; the bought flower is placed into it by the game.</summary>
    private static void ShoppingBag(SKCanvas c, float x, float y, float s)
    {
        // (x, y) is the middle of the bag's top edge, with the handle rising above it. At s = 0.95
        // the bag is 45.6 wide and 49.4 high; the line widths and the corner radius do not scale.
        using var handle = Curve(new SKPoint(x - 12 * s, y), new SKPoint(x, y - 22 * s), new SKPoint(x + 12 * s, y));
        Line(c, handle, Outline, 5);
        using var bag = Round(x - 24 * s, y, 48 * s, 52 * s, 8);
        Fill(c, bag, Hex(0xFFE1B8), 4, gloss: true);
        using var label = Ink.Heart(x, y + 26 * s, 18 * s);
        Fill(c, label, Pink, 2.5f);
    }

    /// <summary>A round portrait of the figure's face (used by the skin previews).</summary>
    public static void Portrait(SKCanvas c, int type, float cx, float cy, float r)
    {
        c.Save();
        // Moves before scaling, so the offset is in the caller's units. With r = 60 the scale is 1
        // and the origin is cy + 168, which puts the head centre at cy - 2 with a radius of 54.
        // Nothing is clipped, so a tall hat rises above the circle.
        c.Translate(cx, cy + r * 2.8f);
        c.Scale(r / 60f);
        HeadSide(c, Looks[type - 1]);
        c.Restore();
    }
}
