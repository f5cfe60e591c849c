/*
 * Paints the farm backdrop and its separate pieces, such as the house, sign, aeroplane, bird and
 * title, straight onto a Skia canvas. Each public method stands alone, keeps no state and can be
 * called in any order, though whatever is painted later covers what is already there. Farm sizes
 * its layout from the width and height it is given, while the others place their shapes around an
 * anchor point and multiply distances by a scale s. Within a method the order of the fills creates
 * the depth, so moving a line can hide or expose a shape.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>The farm and title scenery: meadow, house, sign, clouds, aeroplane, birds, title lettering.</summary>
internal static class Scenery
{
    /// <summary>The farm's meadow filling (0, 0, w, h): sky strip with hills at the top, grass with paths below.</summary>
    public static void Farm(SKCanvas c, float w, float h)
    {
        // The gradient ends at 20% of the height but the rectangle reaches 22%; Clamp holds the
        // last colour over the difference, so no gap opens above the grass.
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.2f), [Sky, SkyLight], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = sky })
            c.DrawRect(0, 0, w, h * 0.22f, paint);
        Cities.Cloud(c, w * 0.2f, h * 0.06f, w * 0.06f);
        Cities.Cloud(c, w * 0.75f, h * 0.1f, w * 0.05f);
        // The hills are whole ovals whose lower parts the grass covers afterwards. At a height of
        // 1000 this one spans y 160 to 320, and only 160 to 220 stays visible.
        using (var farHill = Oval(w * 0.25f, h * 0.24f, w * 0.45f, h * 0.08f)) Fill(c, farHill, Hex(0xB6E8A0), 0);
        using (var farHill2 = Oval(w * 0.8f, h * 0.23f, w * 0.4f, h * 0.07f)) Fill(c, farHill2, Hex(0xA8E090), 0);
        using (var grass = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.2f), new SKPoint(0, h), [Hex(0xA6E58A), Hex(0x86D36E)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = grass })
            c.DrawRect(0, h * 0.22f, w, h * 0.78f, paint);
        // A winding path and scattered tufts and flowers.
        using (var path = Curve(new SKPoint(w * 0.5f, h * 0.24f), new SKPoint(w * 0.42f, h * 0.45f), new SKPoint(w * 0.58f, h * 0.7f), new SKPoint(w * 0.48f, h)))
        {
            // The wide, darker stroke leaves a border round the narrower one on top: at a width of
            // 1000 they are 100 and 70, so 15 shows on each side.
            Line(c, path, Hex(0xE9CFA0), w * 0.1f);
            Line(c, path, Hex(0xF3DDB4), w * 0.07f);
        }
        // The fixed seed makes the scatter the same on every call, so repeated renders match. Each
        // item takes two numbers, x then y; an extra draw inside the loop would move everything
        // after it.
        var rnd = new Random(4);
        for (var i = 0; i < 70; i++)
        {
            var x = (float)rnd.NextDouble() * w;
            var y = h * 0.26f + (float)rnd.NextDouble() * h * 0.72f;
            // Every fourth item is a flower, alternating white and pink, and the rest are grass
            // tufts: 18 flowers and 52 tufts out of 70. Their sizes are fixed and do not grow with
            // the canvas.
            if (i % 4 == 0)
            {
                Dot(c, x, y, 6, i % 8 == 0 ? Hex(0xFFFFFF) : Pink);
                Dot(c, x, y, 2.5f, Yellow);
            }
            else
            {
                using var t = Curve(new SKPoint(x - 8, y + 4), new SKPoint(x - 3, y - 7), new SKPoint(x, y + 2), new SKPoint(x + 4, y - 8), new SKPoint(x + 9, y + 4));
                Line(c, t, GrassDark, 3);
            }
        }
    }

    /// <summary>
    /// The point (cx, bottom) is the middle of the doorstep, and sizes scale with s, but most
    /// outline widths do not, so a small house gets relatively heavy lines.
    /// </summary>
    public static void House(SKCanvas c, float cx, float bottom, float s)
    {
        Shadow(c, cx, bottom - 6, 170 * s, 18 * s);
        using (var wall = Round(cx - 140 * s, bottom - 200 * s, 280 * s, 200 * s, 20 * s)) Fill(c, wall, Cream, Stroke, shade: 0.1f);
        // The roof's lower edge sits 10 units below the top of the wall and is painted over it,
        // which hides the seam.
        using (var roof = Smooth(new[] { new SKPoint(cx - 180 * s, bottom - 190 * s), new SKPoint(cx, bottom - 330 * s), new SKPoint(cx + 180 * s, bottom - 190 * s) }, 0.15f))
            Fill(c, roof, Hex(0xFF8A8A), Stroke, gloss: true);
        using (var chimney = Round(cx + 70 * s, bottom - 320 * s, 36 * s, 70 * s, 8 * s)) Fill(c, chimney, Hex(0xE07A6A), Stroke);
        using (var door = Round(cx - 34 * s, bottom - 120 * s, 68 * s, 120 * s, 28 * s)) Fill(c, door, Wood, Stroke, gloss: true);
        Dot(c, cx + 20 * s, bottom - 60 * s, 6 * s, Gold);
        for (var i = -1; i <= 1; i += 2)
        {
            // Windows sit 92 units either side of the door. Each flower box starts 2 units above
            // the window's lower edge and is painted later, so it overlaps the frame, and the
            // flowers then cover the box's rim.
            using var win = Round(cx + i * 92 * s - 32 * s, bottom - 150 * s, 64 * s, 56 * s, 14 * s);
            Fill(c, win, Hex(0xD9F2FF), 4, gloss: true);
            Line(c, cx + i * 92 * s, bottom - 150 * s, cx + i * 92 * s, bottom - 94 * s, Outline, 3.5f);
            using var box = Round(cx + i * 92 * s - 38 * s, bottom - 96 * s, 76 * s, 16 * s, 6 * s);
            Fill(c, box, Wood, 3.5f);
            for (var f = 0; f < 3; f++) Flowers.Head(c, f + 1, cx + i * 92 * s - 22 * s + f * 22 * s, bottom - 100 * s, 9 * s);
        }
        using (var round = Circle(cx, bottom - 240 * s, 26 * s)) Fill(c, round, Hex(0xD9F2FF), 4, gloss: true);
    }

    public static void Sign(SKCanvas c, float cx, float bottom, float s)
    {
        Shadow(c, cx, bottom - 4, 70 * s, 10 * s);
        for (var i = -1; i <= 1; i += 2)
        {
            using var post = Round(cx + i * 50 * s - 9 * s, bottom - 120 * s, 18 * s, 120 * s, 8 * s);
            Fill(c, post, WoodDark, 4);
        }
        // The board spans 70 to 150 units above the ground and the posts reach 120, so painting it
        // last hides their tops.
        using var board = Round(cx - 90 * s, bottom - 150 * s, 180 * s, 80 * s, 20 * s);
        Fill(c, board, Wood, Stroke, gloss: true);
        Flowers.Head(c, 1, cx - 62 * s, bottom - 110 * s, 13 * s);
        // Shifted 22 units right of the middle to leave room for the flower on the left.
        Text(c, "FARM", cx + 22 * s, bottom - 97 * s, 32 * s, Cream, Outline, 7 * s);
    }

    /// <summary>
    /// The nose is on the left and the tail fin on the right. The fin goes down before the body,
    /// which covers its root, while wing, windows and nose lie on top.
    /// </summary>
    public static void Aeroplane(SKCanvas c, float cx, float cy, float s)
    {
        using (var tail = Poly(new SKPoint(cx + 80 * s, cy - 10 * s), new SKPoint(cx + 110 * s, cy - 50 * s), new SKPoint(cx + 120 * s, cy - 48 * s), new SKPoint(cx + 110 * s, cy)))
            Fill(c, tail, Pink, 4);
        using (var body = Round(cx - 110 * s, cy - 18 * s, 230 * s, 40 * s, 20 * s)) Fill(c, body, Hex(0xFFFFFF), Stroke, gloss: true);
        using (var wing = Smooth(new SKPoint(cx - 20 * s, cy + 4 * s), new SKPoint(cx + 40 * s, cy + 4 * s), new SKPoint(cx + 10 * s, cy + 50 * s), new SKPoint(cx - 10 * s, cy + 50 * s)))
            Fill(c, wing, Blue, 4);
        for (var i = 0; i < 5; i++) Dot(c, cx - 70 * s + i * 28 * s, cy - 2 * s, 6 * s, Hex(0x9EDCFF));
        using (var nose = Oval(cx - 104 * s, cy + 2 * s, 14 * s, 18 * s)) Fill(c, nose, Blue, 4);
    }

    /// <summary>A small bird flapping; <paramref name="flap"/> −1 (wings down) to 1 (up). Faces left.</summary>
    public static void Bird(SKCanvas c, float cx, float cy, float s, float flap, SKColor color)
    {
        // A round songbird flying left; the wings sweep from raised (flap 1) to lowered (flap −1).
        void Wing(float dx, float dy, SKColor tone, float reach)
        {
            var bx = cx + dx * s;
            var by = cy + dy * s;
            // The tip rises or falls with flap in proportion to reach. At scale 1 and flap 0.5 the
            // near wing's tip is 18 above its root and the far one's 15. At 0 it is level, and the
            // uneven midpoint offsets keep the wing from collapsing to a line.
            var tip = new SKPoint(bx + 14 * s, by - flap * reach * s);
            using var wing = Smooth(new SKPoint(bx - 12 * s, by), new SKPoint((bx + tip.X) / 2 - 4 * s, (by + tip.Y) / 2 - 6 * s), tip,
                new SKPoint((bx + tip.X) / 2 + 10 * s, (by + tip.Y) / 2 + 4 * s), new SKPoint(bx + 10 * s, by + 4 * s));
            Fill(c, wing, tone, 3.5f, shade: 0.1f);
        }
        // The far wing is darker, shorter and painted before the body; the near one comes last,
        // over it. That order alone gives the bird its depth.
        Wing(12, -6, Dark(color, 0.12f), 30);
        using (var tail = Smooth(new SKPoint(cx + 16 * s, cy - 2 * s), new SKPoint(cx + 40 * s, cy - 12 * s), new SKPoint(cx + 38 * s, cy + 10 * s)))
            Fill(c, tail, Dark(color, 0.08f), 3.5f);
        using (var body = Circle(cx, cy, 24 * s)) Fill(c, body, color, 4, gloss: true);
        using (var belly = Oval(cx - 4 * s, cy + 8 * s, 14 * s, 10 * s)) Flat(c, belly, Light(color, 0.5f));
        using (var beak = Smooth(new[] { new SKPoint(cx - 22 * s, cy - 7 * s), new SKPoint(cx - 36 * s, cy - 1 * s), new SKPoint(cx - 22 * s, cy + 4 * s) }, 0.3f))
            Fill(c, beak, Orange, 3);
        Eye(c, cx - 11 * s, cy - 6 * s, 5 * s);
        Cheek(c, cx - 6 * s, cy + 5 * s, 4.5f * s);
        Wing(7, 0, Light(color, 0.1f), 36);
    }

    /// <summary>The game's title lettering; <paramref name="bounce"/> lifts the letters in a wave.</summary>
    public static void Title(SKCanvas c, float cx, float cy, float s, float bounce)
    {
        using (var plate = Round(cx - 420 * s, cy - 150 * s, 840 * s, 300 * s, 120 * s)) Fill(c, plate, Hex(0xFFFFFF, 230), Stroke, shade: 0.05f);
        string[] words = ["Quillo's", "Flower Farm"];
        SKColor[] colors = [Hex(0xFF7FA6), Hex(0x6FCB5E)];
        for (var line = 0; line < 2; line++)
        {
            var text = words[line];
            var size = (line == 0 ? 110 : 96) * s;
            var y = cy + (line == 0 ? -20 : 100) * s;
            // Letters are measured one by one because each is placed and lifted separately. A gap
            // of 4% of the size is added to each, 4.4 units at size 110, and the sum sets the left
            // edge that centres the line.
            var widths = text.Select(ch => Ink.Measure(ch.ToString(), size) + size * 0.04f).ToArray();
            var x = cx - widths.Sum() / 2;
            for (var i = 0; i < text.Length; i++)
            {
                // One full wave passes as bounce goes from 0 to 1, so an animation over that range
                // loops without a jump. Each letter runs 0.6 radians ahead of the one before: at
                // bounce 0 the first is not lifted and the second rises about 4.5 units at scale
                // 1, out of at most 8.
                var lift = MathF.Sin(bounce * 2 * MathF.PI + i * 0.6f) * 8 * s;
                Text(c, text[i].ToString(), x + widths[i] / 2, y - lift, size, colors[line], Outline, 14 * s);
                x += widths[i];
            }
        }
        Flowers.Head(c, 1, cx - 380 * s, cy - 120 * s, 46 * s);
        Flowers.Head(c, 2, cx + 390 * s, cy + 110 * s, 42 * s);
    }
}
