/*
 * Draws a hedgehog figure on a Skia canvas as stacked shapes, coloured by one of the skins and
 * arranged by a Pose. Draw moves the origin to the feet, applies lean, lift and squash, then
 * paints legs and body, the head in its own tilted frame, and finally arms, held item and effects,
 * so later shapes cover earlier ones. Portrait takes a shorter path and runs just the head and
 * glasses at a chosen scale. The helpers keep no state and rely on the transform their caller has
 * set, so they belong inside its Save and Restore pair. Heights above the feet are negative, and
 * the side view looks left.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// Quillo, the hedgehog farmer: a round head with a crown of soft quills, a peach face, a small body in the skin's
/// outfit. Everything is drawn relative to the feet at (0, 0) so poses can bob, lean and turn around them.
/// </summary>
internal static class Quillo
{
    public const int Width = 260, Height = 300, Foot = 18;

    /// <summary>
    /// HatKind decides more than the hat: 1 gives a ring of flowers and an apron, 0 a brimmed hat
    /// and a bib, and other values a cap and a bib.
    /// </summary>
    public sealed record Skin(SKColor Outfit, SKColor Trim, SKColor Hat, int HatKind, SKColor Quills);

    /// <summary>
    /// Draw and Portrait index this array directly, so a skin must be 0 to 2 or the lookup throws.
    /// Profiles passes its picture number minus one, so reordering the entries changes which
    /// picture shows which skin.
    /// </summary>
    public static readonly Skin[] Skins =
    [
        new(Hex(0x7CC4FF), Hex(0xFFFFFF), Hex(0xF7D98A), 0, Hex(0x9A6A4E)),
        new(Hex(0xFF9EC0), Hex(0xFFFFFF), Hex(0xFF7FA6), 1, Hex(0x8C5E48)),
        new(Hex(0x8EDB8A), Hex(0xFFF4C8), Hex(0xFFD25A), 2, Hex(0xA5714F)),
    ];

    private static readonly SKColor Fur = Hex(0xF3C99F);
    private static readonly SKColor Face = Hex(0xFFE6CC);

    public enum Glasses { None, Round, Heart }

    /// <summary>Draws the figure (or only its sunglasses) for a pose, feet at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Draw(SKCanvas c, float x, float y, int skin, Pose p, Glasses glasses = Glasses.None, bool glassesOnly = false)
    {
        var s = Skins[skin];
        c.Save();
        c.Translate(x, y);
        // Painted before the lean and lift are applied, so the shadow stays level on the ground
        // while the figure moves. It narrows as the body rises: a Bob of 10 takes 58 down to 55.
        if (!glassesOnly) Shadow(c, 0, -2, 58 - p.Bob * 0.3f, 11);
        // Skia applies the latest transform to the points first, so a shape is squashed towards
        // the feet, then lifted, then leaned. With Squash 0.9 and Bob 5, a point at -100 goes to
        // -90, then -95, and only then turns about the ground point.
        c.RotateDegrees(p.Lean, 0, 0);
        c.Translate(0, -p.Bob);
        c.Scale(1, p.Squash);

        if (!glassesOnly)
        {
            if (p.Facing == Facing.Back) PropBehind(c, p);
            Legs(c, p);
            Body(c, s, p);
            if (p.Facing != Facing.Back) Arms(c, s, p, front: false);
        }

        // Head, tilted around the neck.
        c.Save();
        // The head's own origin lies 128 units above the feet, and a positive HeadDown lowers it.
        // The tilt turns about (0, 40) in that frame, 88 units above the feet when HeadDown is 0,
        // so the top of the head swings while the neck stays put.
        c.Translate(0, -128 + p.HeadDown);
        c.RotateDegrees(p.HeadTilt, 0, 40);
        if (!glassesOnly) Head(c, s, p);
        // Runs under the same transforms whether or not the figure is painted, so a glassesOnly
        // picture lines up with a full one made from the same pose.
        if (glasses != Glasses.None && p.Facing != Facing.Back) Sunglasses(c, p, glasses);
        c.Restore();

        if (!glassesOnly)
        {
            // Arms come after the head here, so a raised paw or held item covers the face instead
            // of vanishing behind it.
            if (p.Facing != Facing.Back) Arms(c, s, p, front: true);
            else Arms(c, s, p, front: false);
            // The head's transform is already restored, so effects follow the lean, lift and
            // squash but not the head tilt.
            Effects(c, p);
        }
        c.Restore();
    }

    /// <summary>Quillo's head alone, about 2·r across (profile pictures, badges, previews).</summary>
    public static void Portrait(SKCanvas c, int skin, float cx, float cy, float r, Glasses glasses = Glasses.None)
    {
        c.Save();
        c.Translate(cx, cy + r * 0.1f);
        // Head coordinates are built around a radius of about 80, so this maps 80 units to r. The
        // quill tips are set at 84 units and the hat rises to 96, so both can pass slightly beyond
        // r.
        c.Scale(r / 80f);
        // For a struct this gives all zeros, not the defaults declared on Pose, so Squash is 0
        // here. That does no harm because the head and glasses read just Facing and Eyes, whose
        // zero values are Front and Open; a pose meant for Draw needs a real Squash.
        var pose = new Pose();
        Head(c, Skins[skin], pose);
        if (glasses != Glasses.None) Sunglasses(c, pose, glasses);
        c.Restore();
    }

    private static void Legs(SKCanvas c, Pose p)
    {
        var shoe = Hex(0xB07A55);
        if (p.Facing == Facing.Side)
        {
            for (var i = 0; i < 2; i++)
            {
                // The legs swing in opposite directions, and the one moving left, the way the
                // figure looks, is also raised by a fifth of its offset. A Step of 10 puts one leg
                // 10 to the right on the ground and the other 10 to the left, lifted by 2.
                var off = (i == 0 ? 1 : -1) * p.Step;
                using var leg = Round(-12 + off - 12, -34 - Math.Max(0, -off) * 0.2f, 26, 34, 12);
                Fill(c, leg, i == 0 ? shoe : Dark(shoe, 0.1f), 4);
            }
            return;
        }
        for (var i = -1; i <= 1; i += 2)
        {
            // The sign of Step chooses the leg, so at most one is off the ground: 6 lifts the left
            // one on the canvas by 6, -6 lifts the right one, and 0 leaves both standing at y 0.
            var lift = i < 0 ? Math.Max(0, p.Step) : Math.Max(0, -p.Step);
            using var leg = Round(i * 22 - 14, -32 - lift, 28, 32, 13);
            Fill(c, leg, shoe, 4);
        }
    }

    private static void Body(SKCanvas c, Skin s, Pose p)
    {
        using var body = Smooth(new SKPoint(-40, -96), new SKPoint(40, -96), new SKPoint(54, -46), new SKPoint(38, -18), new SKPoint(0, -12),
            new SKPoint(-38, -18), new SKPoint(-54, -46));
        if (p.Facing == Facing.Back)
        {
            Fill(c, body, s.Outfit, Stroke);
            using var quills = Smooth(new SKPoint(-44, -98), new SKPoint(44, -98), new SKPoint(48, -70), new SKPoint(0, -58), new SKPoint(-48, -70));
            Fill(c, quills, s.Quills, Stroke);
            return;
        }
        if (p.Facing == Facing.Side)
        {
            // Seen from the side: quills down the back (to the right), the outfit's strap and a side pocket.
            var spikes = new List<SKPoint>();
            for (var i = 0; i <= 8; i++)
            {
                // Nine points run down the back from y -100 to -30, with the odd ones pushed out
                // by 16 to form spikes and the sine adding a bulge of up to 10 halfway. Point 3
                // lands near x 55, point 4 at x 40.
                var t = i / 8f;
                var r = i % 2 == 0 ? 0f : 16f;
                spikes.Add(new SKPoint(30 + r + 10 * MathF.Sin(t * MathF.PI), -100 + t * 70));
            }
            // These two points close the quill shape on its inner side. The body is filled
            // afterwards and covers that edge, so just the spikes stick out.
            spikes.Add(new SKPoint(10, -40));
            spikes.Add(new SKPoint(10, -96));
            using (var back = Smooth(spikes.ToArray(), 0.4f)) Fill(c, back, s.Quills, Stroke);
            Fill(c, body, s.Outfit, Stroke, gloss: true);
            Line(c, -8, -96, -14, -60, Light(s.Outfit, 0.25f), 7);
            Dot(c, -14, -62, 4.5f, s.Trim);
            using var side = Round(-30, -58, 24, 18, 7);
            Fill(c, side, Dark(s.Outfit, 0.08f), 3);
            return;
        }
        Fill(c, body, s.Outfit, Stroke, gloss: true);
        if (s.HatKind == 1)
        {
            // An apron with a pocket over the dress.
            using var apron = Round(-28, -80, 56, 60, 18);
            Fill(c, apron, s.Trim, 3.5f);
            using var heart = Ink.Heart(0, -52, 20);
            Fill(c, heart, s.Outfit, 2.5f);
        }
        else
        {
            using var bib = Round(-24, -92, 48, 40, 12);
            Fill(c, bib, Light(s.Outfit, 0.1f), 3.5f);
            Dot(c, -16, -84, 4.5f, s.Trim);
            Dot(c, 16, -84, 4.5f, s.Trim);
            using var pocket = Round(-11, -74, 22, 16, 6);
            Fill(c, pocket, Dark(s.Outfit, 0.08f), 3);
        }
    }

    private static void Arms(SKCanvas c, Skin s, Pose p, bool front)
    {
        // The far arm is drawn behind the body, the near one (and props) in front.
        if (p.Facing == Facing.Side)
        {
            if (!front) return;
            // In side view a single arm shows, driven by ArmR; ArmL has no effect. The angle keeps
            // its sign here, so a positive value swings the paw left, the way the figure looks.
            Arm(c, s, 6, -86, p.ArmR, front: true);
            HeldProp(c, p, 6, -86, p.ArmR);
            return;
        }
        if (p.Facing == Facing.Back)
        {
            Arm(c, s, -44, -86, p.ArmL, true);
            Arm(c, s, 44, -86, -p.ArmR, true);
            return;
        }
        if (!front) return;
        // The right angle is negated so that equal ArmL and ArmR values mirror each other, with
        // positive ones moving both paws outwards. At 30 degrees each, the paws sit at x -63 and
        // 63.
        Arm(c, s, -42, -86, p.ArmL, true);
        Arm(c, s, 42, -86, -p.ArmR, true);
        HeldProp(c, p, 42, -86, -p.ArmR);
    }

    private static void Arm(SKCanvas c, Skin s, float sx, float sy, float angle, bool front)
    {
        c.Save();
        c.RotateDegrees(angle, sx, sy);
        using var arm = Round(sx - 11, sy - 6, 22, 46, 11);
        Fill(c, arm, s.Outfit, 4);
        using var paw = Circle(sx, sy + 42, 12);
        Fill(c, paw, Fur, 4);
        c.Restore();
    }

    /// <summary>
    /// Repeats by trigonometry the turn that Arm makes with the canvas, to find the paw's centre.
    /// An angle of 0 gives a point 42 below the shoulder, and 90 one 42 to its left. The 42 must
    /// match the paw offset in Arm, or held items drift off the paw.
    /// </summary>
    private static SKPoint Hand(float sx, float sy, float angle)
    {
        var a = angle * MathF.PI / 180f;
        return new SKPoint(sx - 42 * MathF.Sin(a), sy + 42 * MathF.Cos(a));
    }

    private static void HeldProp(SKCanvas c, Pose p, float sx, float sy, float armAngle)
    {
        var h = Hand(sx, sy, armAngle);
        c.Save();
        c.Translate(h.X, h.Y);
        // Arm has already undone its own rotation, so the item turns by PropAngle alone and does
        // not follow the arm. None and Hearts have no case below and leave the paw empty; hearts
        // appear through Effects.
        c.RotateDegrees(p.PropAngle);
        switch (p.Prop)
        {
            case Prop.Shovel:
                using (var handle = Round(-5, -58, 10, 70, 5)) Fill(c, handle, Wood, 3.5f);
                using (var blade = Smooth(new SKPoint(-20, 10), new SKPoint(20, 10), new SKPoint(16, 36), new SKPoint(0, 52), new SKPoint(-16, 36)))
                    Fill(c, blade, Hex(0xC9D3DE), 3.5f, gloss: true);
                break;
            case Prop.Can:
                using (var can = Round(-4, -16, 48, 40, 12)) Fill(c, can, Hex(0x7FC8F0), 4, gloss: true);
                using (var spout = Poly(new SKPoint(40, -2), new SKPoint(72, -22), new SKPoint(76, -14), new SKPoint(44, 10))) Fill(c, spout, Hex(0x6AB6E0), 3.5f);
                using (var handle = Curve(new SKPoint(4, -12), new SKPoint(20, -34), new SKPoint(38, -12))) Line(c, handle, Outline, 6);
                break;
            case Prop.SeedBag:
                Icons.SeedBag(c, 6, 8, 22);
                break;
            case Prop.Flower:
                Flowers.Stem(c, 0, 10, -48, 4, 4);
                Flowers.Head(c, 1, 0, -52, 18);
                break;
        }
        c.Restore();
    }

    private static void PropBehind(SKCanvas c, Pose p) { }

    private static void Head(SKCanvas c, Skin s, Pose p)
    {
        // Quills: a soft spiky crown behind the head.
        var spikes = p.Facing == Facing.Side ? 9 : 13;
        var pts = new List<SKPoint>();
        // Even steps are valleys at radius 66 and odd ones tips at 84, so the run starts and ends
        // in a valley and has exactly as many tips as spikes. From the front, step 13 of 26 is at
        // -90 degrees, straight up, which puts the middle tip near (0, -81).
        for (var i = 0; i <= spikes * 2; i++)
        {
            var t = (float)i / (spikes * 2);
            // With y pointing down, -90 degrees is up. Front and back sweep 220 degrees over the
            // top and leave the chin free, while the side view runs from the upper right round the
            // back and underneath, leaving the face on the left bare.
            var a = p.Facing switch
            {
                Facing.Side => (-60 + t * 230) * MathF.PI / 180f,
                Facing.Back => (-200 + t * 220) * MathF.PI / 180f,
                _ => (-200 + t * 220) * MathF.PI / 180f,
            };
            var r = i % 2 == 0 ? 66f : 84f;
            pts.Add(new SKPoint(MathF.Cos(a) * r + (p.Facing == Facing.Side ? 8 : 0), MathF.Sin(a) * r * 0.92f - 4));
        }
        if (p.Facing == Facing.Back)
        {
            // No face is painted from behind, so this disc fills the lower part of the head that
            // the quill arc does not reach.
            using var back = Circle(0, 0, 66);
            Fill(c, back, s.Quills, Stroke);
        }
        using (var crown = Smooth(pts.ToArray(), 0.55f))
        {
            // Closing the crown through the head centre keeps it a single shape.
            using var b = new SKPathBuilder();
            b.AddPath(crown, SKPathAddMode.Append);
            using var quills = b.Detach();
            Fill(c, quills, s.Quills, Stroke);
        }
        if (p.Facing == Facing.Back)
        {
            for (var i = 0; i < 6; i++)
                Line(c, -36 + i * 14, -30 + (i % 2) * 8, -30 + i * 14, -8 + (i % 2) * 8, Dark(s.Quills, 0.2f), 3);
            Hat(c, s, p);
            return;
        }

        if (p.Facing == Facing.Side)
        {
            using var head = Smooth(new SKPoint(-60, -4), new SKPoint(-40, -48), new SKPoint(12, -58), new SKPoint(48, -22), new SKPoint(40, 36),
                new SKPoint(-8, 50), new SKPoint(-60, 30), new SKPoint(-84, 12));
            Fill(c, head, Fur, Stroke, gloss: true);
            using var face = Smooth(new SKPoint(-78, 12), new SKPoint(-52, -14), new SKPoint(-10, 0), new SKPoint(-14, 40), new SKPoint(-56, 32));
            Flat(c, face, Face);
            Dot(c, -84, 10, 9, Hex(0x4A2E2A));
            Dot(c, -86, 7, 3, Hex(0xFFFFFF, 200));
            EyeAt(c, -36, -8, 11, p.Eyes);
            Cheek(c, -30, 20, 9);
            using (var ear = Circle(10, -44, 13)) Fill(c, ear, Fur, 4);
            Smile(c, -62, 26, 16, 3);
            Hat(c, s, p);
            return;
        }

        // Ears and their pink centres go down before the head oval, which covers their inner edges
        // so they seem to grow from behind it.
        using (var ears = Circle(-46, -46, 15)) Fill(c, ears, Fur, 4);
        using (var ear2 = Circle(46, -46, 15)) Fill(c, ear2, Fur, 4);
        Dot(c, -46, -46, 7, Hex(0xFFB3B3));
        Dot(c, 46, -46, 7, Hex(0xFFB3B3));
        using (var head = Oval(0, 0, 64, 58)) Fill(c, head, Fur, Stroke, gloss: true);
        using (var face = Smooth(new SKPoint(0, -34), new SKPoint(40, -16), new SKPoint(50, 22), new SKPoint(0, 50), new SKPoint(-50, 22), new SKPoint(-40, -16)))
            Flat(c, face, Face);
        EyeAt(c, -22, 0, 12, p.Eyes);
        EyeAt(c, 22, 0, 12, p.Eyes);
        Cheek(c, -38, 22, 10);
        Cheek(c, 38, 22, 10);
        using (var nose = Oval(0, 18, 9, 7)) Fill(c, nose, Hex(0x4A2E2A), 0);
        Dot(c, -3, 16, 2.5f, Hex(0xFFFFFF, 200));
        Smile(c, 0, 30, 18, 3);
        Hat(c, s, p);
    }

    private static void EyeAt(SKCanvas c, float x, float y, float r, Eyes eyes)
    {
        switch (eyes)
        {
            case Eyes.Open: Eye(c, x, y, r); break;
            case Eyes.Happy: HappyEye(c, x, y, r * 0.85f); break;
            // Closed eyes are a flat stroke 1.4 times the radius wide, so radius 12 gives a line
            // from 8.4 left to 8.4 right of the centre.
            case Eyes.Closed: Line(c, x - r * 0.7f, y + 2, x + r * 0.7f, y + 2, Hex(0x3A2624), 4); break;
        }
    }

    private static void Hat(SKCanvas c, Skin s, Pose p)
    {
        // The same shift of 8 that Head gives the side-view quills, so the hat stays centred on
        // the crown.
        var side = p.Facing == Facing.Side ? 8f : 0f;
        switch (s.HatKind)
        {
            case 0:
                using (var brim = Oval(side, -50, 78, 16)) Fill(c, brim, s.Hat, 4);
                using (var top = Smooth(new SKPoint(side - 44, -52), new SKPoint(side - 36, -86), new SKPoint(side, -96), new SKPoint(side + 36, -86), new SKPoint(side + 44, -52)))
                    Fill(c, top, s.Hat, 4, gloss: true);
                using (var band = Round(side - 44, -64, 88, 12, 6)) Fill(c, band, Red, 3);
                break;
            case 1:
                for (var i = 0; i < 5; i++)
                {
                    // Spreads five flowers over the top of the head at -150, -120, -90, -60 and
                    // -30 degrees, the middle one at the highest point, y -58.
                    var a = (-150 + i * 30) * MathF.PI / 180f;
                    var fx = side + MathF.Cos(a) * 58;
                    var fy = MathF.Sin(a) * 52 - 6;
                    Flowers.Head(c, i % 2 == 0 ? 8 : 1, fx, fy, 13);
                }
                break;
            default:
                using (var cap = Smooth(new SKPoint(side - 52, -34), new SKPoint(side - 40, -78), new SKPoint(side, -90), new SKPoint(side + 40, -78), new SKPoint(side + 52, -34)))
                    Fill(c, cap, s.Hat, 4, gloss: true);
                using (var brim = Round(side - 60, -42, 120, 16, 8)) Fill(c, brim, Dark(s.Hat, 0.08f), 4);
                Flowers.Leaf(c, side + 20, -74, 1, 26);
                break;
        }
    }

    /// <summary>
    /// Lens positions are tuned to the eyes in Head: centres at 23 against eyes at 22 from the
    /// front, and (-40, -6) against (-36, -8) from the side. Move both together. Callers must rule
    /// out None first, since any value but Round gives hearts.
    /// </summary>
    private static void Sunglasses(SKCanvas c, Pose p, Glasses g)
    {
        var frame = Hex(0x2E2A3A);
        var lens = g == Glasses.Round ? Hex(0x3C3A55) : Hex(0xFF5C8A);
        void Lens(float x, float y, float r)
        {
            using var l = g == Glasses.Round ? Circle(x, y, r) : Ink.Heart(x, y + 2, r * 2.3f);
            Fill(c, l, lens, 3.5f);
            using var shine = Oval(x - r * 0.35f, y - r * 0.35f, r * 0.28f, r * 0.18f);
            Flat(c, shine, Hex(0xFFFFFF, 170));
        }
        if (p.Facing == Facing.Side)
        {
            Line(c, -30, -6, 10, -14, frame, 4);
            Lens(-40, -6, 15);
            return;
        }
        // Bridge and side pieces go first so that the lenses cover their inner ends.
        Line(c, -8, -2, 8, -2, frame, 4);
        Line(c, -54, -6, -40, -4, frame, 4);
        Line(c, 54, -6, 40, -4, frame, 4);
        Lens(-23, 0, 18);
        Lens(23, 0, 18);
    }

    private static void Effects(SKCanvas c, Pose p)
    {
        // A negative Effect, the declared default, switches effects off; otherwise it is the
        // progress of the motion. Positions are fixed in the figure's frame and do not follow the
        // arm or PropAngle.
        if (p.Effect < 0) return;
        var t = p.Effect;
        switch (p.Prop)
        {
            case Prop.Can:
                // The remainder keeps each drop between y -40 and 20 and sends it back to the top
                // after 60 units. Drop 2 starts at -4, and at t 1 its offset of 76 wraps to 16,
                // putting it at -24.
                for (var i = 0; i < 4; i++) Icons.Drop(c, 100 + i * 10, -40 + (t * 40 + i * 18) % 60, 8);
                break;
            case Prop.Shovel:
                for (var i = 0; i < 3; i++) Dot(c, 70 + i * 14, -20 - t * 30 + i * 6, 6 - i, SoilDark);
                break;
            case Prop.SeedBag:
                for (var i = 0; i < 5; i++) Icons.Seed(c, 60 + i * 12, -60 + t * 50 + (i % 2) * 10, 5);
                break;
            case Prop.Hearts:
                Icons.Heart(c, 40, -230 - t * 30, 13 + t * 3);
                Icons.Heart(c, -50, -210 - t * 20, 9);
                break;
        }
    }
}
