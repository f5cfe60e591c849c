/*
 * Paints the city scenes from plain shapes, with the colours for each city taken from one table.
 * Backdrop lays the sky, clouds and street tone and then calls Skyline, which puts the landmark
 * between a far and a near row of buildings. ShopFront, Sign and Ground are separate layers that
 * the caller places by moving the canvas; Backdrop covers its whole area, so it has to be painted
 * before them. City numbers start at 1, and most measures are fractions of the width and height
 * passed in, mixed with some fixed pixel sizes.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The five cities (1 Seoul, 2 Shanghai, 3 Los Angeles, 4 Singapore, 5 Hong Kong): a sky and skyline with the
/// city's landmark, the shop front dressed in the city's colours, and the street in front of it.
/// </summary>
internal static class Cities
{
    /// <summary>
    /// The word lists, the sign names and Styles are all in city order with this many entries, so a
    /// new city needs a row in each of them, and a case in Landmark unless the default one suits
    /// it.
    /// </summary>
    public const int Count = 5;

    /// <summary>The city words of the shop's pictures ("shingapore" as the game spells it).</summary>
    public static readonly string[] Words = ["seoul", "shanghi", "LA", "shingapore", "hongkong"];

    /// <summary>The city words of the photo-card backgrounds ("singapore" there).</summary>
    public static readonly string[] CardWords = ["bg_seoul", "shanghi", "LA", "singapore", "hongkong"];

    /// <summary>The names the shop's sign shows, in the letters of any street sign.</summary>
    public static readonly string[] SignNames = ["SEOUL", "SHANGHAI", "LOS ANGELES", "SINGAPORE", "HONG KONG"];

    public const int SignWidth = 460, SignHeight = 110;

    /// <summary>
    /// The colours serve several layers: SkyTop also tints the building windows, Building is mixed
    /// with other tones for both rows of houses, Accent colours the roof, sign and planters, and
    /// Tile ends the street tone and paves Ground.
    /// </summary>
    private sealed record Style(SKColor SkyTop, SKColor SkyBottom, SKColor Building, SKColor Accent, SKColor Awning, SKColor Tile);

    private static readonly Style[] Styles =
    [
        new(Hex(0x9EDCFF), Hex(0xFFE3EE), Hex(0xE9E2FF), Hex(0xFF8FAB), Hex(0xFF9EBE), Hex(0xF3E3D3)),
        new(Hex(0xB8B0FF), Hex(0xFFE0D2), Hex(0xDCD6FF), Hex(0xFF6F7D), Hex(0xFF8A8A), Hex(0xEADCF2)),
        new(Hex(0xFFB27A), Hex(0xFFE7A8), Hex(0xFFE1C6), Hex(0xFF8A5C), Hex(0x7FD8D0), Hex(0xF6E1C4)),
        new(Hex(0x7FE0D8), Hex(0xE8FFF6), Hex(0xD4F4EC), Hex(0x3FB9A8), Hex(0xB59BFF), Hex(0xDDF0E6)),
        new(Hex(0x86C9FF), Hex(0xDDF3FF), Hex(0xD6E6FF), Hex(0xFF5C6E), Hex(0xFFC83D), Hex(0xE1E8F2)),
    ];

    /// <summary>
    /// City 1 reads index 0. A number outside 1 to 5 throws an index error here, before the calling
    /// method has painted anything.
    /// </summary>
    private static Style S(int city) => Styles[city - 1];

    /// <summary>Sky, clouds and skyline filling (0, 0, w, h); <paramref name="drift"/> 0–1 moves the clouds.</summary>
    public static void Backdrop(SKCanvas c, int city, float w, float h, float drift) => Backdrop(c, city, w, h, drift, h);

    /// <summary>As above with the skyline standing on <paramref name="horizon"/>; below it a soft street tone.</summary>
    public static void Backdrop(SKCanvas c, int city, float w, float h, float drift, float horizon)
    {
        var s = S(city);
        // The gradient runs over the full height even when the horizon is higher, so the sky's
        // colours do not shift with the horizon.
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [s.SkyTop, s.SkyBottom], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = sky })
            c.DrawRect(0, 0, w, h, paint);
        // The low sun belongs to city 3 and is painted before the clouds and hills, which can then
        // pass in front of it.
        if (city == 3) Glow(c, w * 0.72f, horizon * 0.45f, horizon * 0.4f, Hex(0xFFF3B0, 200));
        for (var i = 0; i < 4; i++)
        {
            // The remainder wraps each cloud into the range from -0.1 to 1.1 of the width, so it
            // leaves on the right and comes back on the left. Higher indexes drift faster: with
            // drift 1, cloud 3 gives 0.87 + 0.95 = 1.82, which wraps to 0.62 and lands at 0.52w.
            var cx = ((i * 0.29f + drift * (0.5f + i * 0.15f)) % 1.2f - 0.1f) * w;
            Cloud(c, cx, horizon * (0.12f + i % 2 * 0.14f), w * (0.07f + i % 3 * 0.02f));
        }
        // The shorter overload passes h as the horizon, which skips this block and lets the sky
        // reach the bottom.
        if (horizon < h)
        {
            using var below = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, h), [Ink.Mix(s.Building, SKColors.White, 0.3f), s.Tile], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = below };
            // Starting 2 pixels above the horizon avoids a seam against the sky, and the added 2
            // in the height keeps the lower edge at h.
            c.DrawRect(0, horizon - 2, w, h - horizon + 2, paint);
        }
        Skyline(c, city, w, horizon);
    }

    public static void Cloud(SKCanvas c, float cx, float cy, float r)
    {
        // All four shapes go into one path because the fill is slightly transparent; painted one
        // by one, their overlaps would show as denser patches.
        using var b = new SKPathBuilder();
        b.AddCircle(cx - r * 0.9f, cy + r * 0.2f, r * 0.6f, SKPathDirection.Clockwise);
        b.AddCircle(cx, cy - r * 0.1f, r * 0.85f, SKPathDirection.Clockwise);
        b.AddCircle(cx + r * 0.95f, cy + r * 0.25f, r * 0.55f, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(cx - r * 1.4f, cy + r * 0.05f, cx + r * 1.45f, cy + r * 0.8f), r * 0.38f, r * 0.38f, SKPathDirection.Clockwise);
        using var raw = b.Detach();
        // Simplify merges the shapes into one outline, and if it yields null the raw path is used.
        using var cloud = raw.Simplify() ?? raw;
        // Taking the gradient's ends from the bounds makes the bluish underside fit a cloud of any
        // radius.
        var bounds = cloud.Bounds;
        using var shade = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
            [Hex(0xFFFFFF, 245), Hex(0xFFFFFF, 240), Hex(0xDCEBFA, 240)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shade };
        c.DrawPath(cloud, paint);
    }

    private static void Skyline(SKCanvas c, int city, float w, float h)
    {
        var s = S(city);
        var baseY = h;
        // Far buildings, a paler band.
        var far = Ink.Mix(s.Building, s.SkyBottom, 0.45f);
        // Centres run from x = 0 to x = w, so the outer two houses are cut by the edges. The
        // products with remainders give uneven sizes that are the same on every call, which keeps
        // animation frames steady: house 3 is 0.072w wide and 0.355h high.
        for (var i = 0; i < 12; i++)
        {
            var bw = w * (0.06f + (i * 37 % 5) * 0.012f);
            var bh = h * (0.18f + (i * 53 % 7) * 0.035f);
            var bx = i * w / 11f - bw / 2;
            // The extra 10 pixels push the rounded lower corners below the base line, so the walls
            // meet it straight.
            using var b = Round(bx, baseY - bh, bw, bh + 10, 8);
            Fill(c, b, far, 0);
        }
        Landmark(c, city, w, h, baseY);
        // Near buildings with windows.
        for (var i = 0; i < 8; i++)
        {
            var bw = w * (0.09f + (i * 29 % 4) * 0.015f);
            var bh = h * (0.12f + (i * 41 % 5) * 0.03f);
            var bx = (i * 0.135f + (i > 3 ? 0.06f : 0)) * w;
            // This drops the house at 0.405w and leaves a gap from about 0.39w to 0.6w, where the
            // landmark at 0.46w can be seen. The 0.06 added from index 4 on moves the right-hand
            // group clear of it.
            if (bx > w * 0.34f && bx < w * 0.58f) continue;
            using var b = Round(bx, baseY - bh, bw, bh + 10, 10);
            Fill(c, b, Ink.Mix(s.Building, SKColors.White, (i % 3) * 0.15f), 3.5f);
            // Windows have a fixed spacing of 18 by 22 pixels, so a larger house gets more of
            // them, not bigger ones. The limits keep them inside the walls, and a very low house
            // gets none.
            for (var wy = baseY - bh + 14; wy < baseY - 14; wy += 22)
                for (var wx = bx + 10; wx < bx + bw - 14; wx += 18)
                    Dot(c, wx + 4, wy, 4, Ink.Mix(s.SkyTop, SKColors.White, 0.5f));
        }
    }

    private static void Landmark(SKCanvas c, int city, float w, float h, float baseY)
    {
        var s = S(city);
        var x = w * 0.46f;
        switch (city)
        {
            case 1: // a hill with a slender tower
                using (var hill = Oval(x, baseY, w * 0.2f, h * 0.26f)) Fill(c, hill, Hex(0x9EDC8A), 3.5f, gloss: true);
                // The mast's foot is 0.22h above the base while the hill rises to 0.26h, so the
                // two overlap without a gap.
                using (var mast = Round(x - 6, baseY - h * 0.72f, 12, h * 0.5f, 6)) Fill(c, mast, Hex(0xFFFFFF), 3.5f);
                using (var pod = Oval(x, baseY - h * 0.5f, 26, 12)) Fill(c, pod, s.Accent, 3.5f);
                using (var pod2 = Oval(x, baseY - h * 0.42f, 18, 9)) Fill(c, pod2, Hex(0xFFFFFF), 3);
                break;
            case 2: // beads on a column
                // The column has to come before the beads, which are then drawn over it as if
                // threaded on.
                using (var col = Round(x - 7, baseY - h * 0.78f, 14, h * 0.78f, 7)) Fill(c, col, Hex(0xFFFFFF), 3.5f);
                using (var big = Circle(x, baseY - h * 0.32f, h * 0.09f)) Fill(c, big, s.Accent, 3.5f, gloss: true);
                using (var mid = Circle(x, baseY - h * 0.6f, h * 0.065f)) Fill(c, mid, s.Accent, 3.5f, gloss: true);
                using (var top = Circle(x, baseY - h * 0.74f, h * 0.025f)) Fill(c, top, s.Accent, 3);
                break;
            case 3: // hills and palm trees
                using (var hill = Oval(x, baseY + h * 0.05f, w * 0.45f, h * 0.32f)) Fill(c, hill, Hex(0xE9B98A), 3.5f);
                Palm(c, x - w * 0.12f, baseY, h * 0.6f);
                Palm(c, x + w * 0.1f, baseY, h * 0.5f);
                break;
            case 4: // three towers under a long deck, a tree of lights
                for (var i = -1; i <= 1; i++)
                {
                    using var tower = Smooth(new SKPoint(x + i * w * 0.07f - 16, baseY), new SKPoint(x + i * w * 0.07f - 10, baseY - h * 0.55f),
                        new SKPoint(x + i * w * 0.07f + 14, baseY - h * 0.55f), new SKPoint(x + i * w * 0.07f + 18, baseY));
                    Fill(c, tower, Hex(0xFFFFFF), 3.5f, gloss: true);
                }
                using (var deck = Round(x - w * 0.13f, baseY - h * 0.6f, w * 0.27f, 16, 8)) Fill(c, deck, s.Accent, 3.5f);
                using (var tree = Smooth(new SKPoint(x + w * 0.2f - 30, baseY - h * 0.38f), new SKPoint(x + w * 0.2f + 30, baseY - h * 0.38f), new SKPoint(x + w * 0.2f + 6, baseY), new SKPoint(x + w * 0.2f - 6, baseY)))
                    Fill(c, tree, Hex(0xB59BFF), 3.5f);
                break;
            default: // tall towers over the harbour and a red-sailed boat
                // The towers rise from left to right to 0.5, 0.6 and 0.7 of the height and get
                // lighter. Each pointed tip reaches 2 pixels into its tower so that the shapes
                // join.
                for (var i = 0; i < 3; i++)
                {
                    var tw = w * 0.06f;
                    var th = h * (0.5f + i * 0.1f);
                    using var t = Round(x - w * 0.1f + i * w * 0.08f, baseY - th, tw, th, 8);
                    Fill(c, t, Ink.Mix(s.Building, SKColors.White, i * 0.2f), 3.5f, gloss: true);
                    using var tip = Poly(new SKPoint(x - w * 0.1f + i * w * 0.08f + tw / 2, baseY - th - 30), new SKPoint(x - w * 0.1f + i * w * 0.08f + tw * 0.2f, baseY - th + 2), new SKPoint(x - w * 0.1f + i * w * 0.08f + tw * 0.8f, baseY - th + 2));
                    Fill(c, tip, Light(s.Building, 0.2f), 3);
                }
                // The water follows the towers and covers their feet; the sail and then the hull
                // are drawn on top of it.
                using (var sea = Round(0, baseY - h * 0.08f, w, h * 0.12f, 0)) Fill(c, sea, Hex(0x8FD3FF), 0);
                using (var sail = Smooth(new SKPoint(x + w * 0.22f, baseY - h * 0.3f), new SKPoint(x + w * 0.3f, baseY - h * 0.2f), new SKPoint(x + w * 0.22f, baseY - h * 0.1f)))
                    Fill(c, sail, s.Accent, 3.5f);
                using (var hull = Round(x + w * 0.16f, baseY - h * 0.1f, w * 0.16f, 18, 9)) Fill(c, hull, Wood, 3.5f);
                break;
        }
    }

    private static void Palm(SKCanvas c, float x, float baseY, float height)
    {
        using var trunk = Curve(new SKPoint(x, baseY), new SKPoint(x + 10, baseY - height * 0.5f), new SKPoint(x - 4, baseY - height));
        Line(c, trunk, Outline, 16);
        Line(c, trunk, Hex(0xC98F5E), 10);
        for (var i = 0; i < 5; i++)
        {
            // The five leaves fan out from -160 to -20 degrees, and negative angles point up
            // because y grows downwards. The added 24 makes the ends droop: the middle leaf climbs
            // 40 and ends 16 above the crown, while the outer ones end about 10 below it. Leaves
            // keep this size whatever the trunk's height.
            var a = (-160 + i * 35) * MathF.PI / 180f;
            using var leaf = Curve(new SKPoint(x - 4, baseY - height), new SKPoint(x - 4 + MathF.Cos(a) * 40, baseY - height + MathF.Sin(a) * 30 - 10),
                new SKPoint(x - 4 + MathF.Cos(a) * 80, baseY - height + MathF.Sin(a) * 40 + 24));
            Line(c, leaf, Outline, 14);
            Line(c, leaf, Hex(0x76CB63), 9);
        }
    }

    /// <summary>The flower shop's front in the city's colours, filling (0, 0, w, h), the counter along the bottom.</summary>
    public static void ShopFront(SKCanvas c, int city, float w, float h)
    {
        var s = S(city);
        // The side margin of the wall, from which the roof, awning, counter and trimmings take
        // their overhangs.
        var m = w * 0.06f;
        Shadow(c, w / 2, h - 10, w * 0.45f, 16);
        using (var wall = Round(m, h * 0.16f, w - 2 * m, h * 0.84f - 8, 26)) Fill(c, wall, Cream, Stroke, shade: 0.08f);
        // Roof / crown by city.
        using (var roof = Round(m - 20, h * 0.08f, w - 2 * m + 40, h * 0.1f, 22)) Fill(c, roof, s.Accent, Stroke, gloss: true);
        if (city == 1)
            for (var i = 0; i < 9; i++)
            {
                // Dividing by 8 for nine tiles puts the first and last exactly on the wall's two
                // edges.
                using var tile = Oval(m + i * (w - 2 * m) / 8f, h * 0.08f, 30, 16);
                Fill(c, tile, Dark(s.Accent, 0.1f), 3.5f);
            }
        // Sign plate with a flower.
        using (var sign = Round(w * 0.3f, h * 0.02f, w * 0.4f, h * 0.11f, 26)) Fill(c, sign, Hex(0xFFFFFF), Stroke, gloss: true);
        Flowers.Head(c, 1, w * 0.36f, h * 0.075f, h * 0.035f);
        Flowers.Head(c, 2, w * 0.64f, h * 0.075f, h * 0.035f);
        Text(c, "FLOWERS", w / 2, h * 0.095f, h * 0.045f, s.Accent, Hex(0xFFFFFF), 0);

        // Awning: scalloped stripes.
        var aw = w - 2 * m + 20;
        // The awning is 20 wider than the wall and starts 10 before it, so it overhangs evenly.
        var ax = m - 10;
        var ay = h * 0.2f;
        var ah = h * 0.1f;
        var stripes = 9;
        // An odd number of stripes gives both ends the awning colour.
        for (var i = 0; i < stripes; i++)
        {
            var x0 = ax + i * aw / stripes;
            using var b = new SKPathBuilder();
            b.MoveTo(x0, ay);
            b.LineTo(x0 + aw / stripes, ay);
            b.LineTo(x0 + aw / stripes, ay + ah);
            // The control point is 34 below the edge, but a quadratic curve reaches only half of
            // that, so each scallop hangs 17 deep.
            b.QuadTo(x0 + aw / stripes / 2, ay + ah + 34, x0, ay + ah);
            b.Close();
            using var stripe = b.Detach();
            Fill(c, stripe, i % 2 == 0 ? s.Awning : Hex(0xFFFFFF), 4);
        }
        // Windows with flowers behind, and the door.
        for (var i = 0; i < 2; i++)
        {
            // The windows cover 0.12w to 0.4w and 0.6w to 0.88w, which leaves the middle free for
            // the door from 0.43w to 0.57w.
            var wx = i == 0 ? w * 0.12f : w * 0.6f;
            using var win = Round(wx, h * 0.38f, w * 0.28f, h * 0.26f, 20);
            Fill(c, win, Hex(0xD9F2FF), Stroke, gloss: true);
            // The left window shows flower kinds 1 to 4 and the right one 5 to 8. The planter box
            // is drawn afterwards, over the window's lower edge.
            for (var f = 0; f < 4; f++) Flowers.Head(c, 1 + (f + i * 4) % 10, wx + w * 0.04f + f * w * 0.065f, h * 0.58f, h * 0.028f);
            using var box = Round(wx - 10, h * 0.62f, w * 0.28f + 20, h * 0.05f, 10);
            Fill(c, box, Wood, 4);
        }
        using (var door = Round(w * 0.43f, h * 0.4f, w * 0.14f, h * 0.32f, 18)) Fill(c, door, Light(Wood, 0.1f), Stroke, gloss: true);
        Dot(c, w * 0.54f, h * 0.56f, 6, Gold);
        // Counter along the bottom.
        using (var counter = Round(m - 16, h * 0.72f, w - 2 * m + 32, h * 0.12f, 18)) Fill(c, counter, Wood, Stroke, gloss: true);
        // The front begins at 0.8h, above the counter's lower edge at 0.84h, and is painted later
        // to cover it.
        using (var front = Round(m - 8, h * 0.8f, w - 2 * m + 16, h * 0.19f, 16)) Fill(c, front, Dark(Wood, 0.08f), Stroke);
        for (var i = 0; i < 6; i++)
        {
            using var panel = Round(m + 10 + i * (w - 2 * m - 20) / 6f, h * 0.83f, (w - 2 * m - 20) / 6f - 14, h * 0.13f, 12);
            Line(c, panel, Dark(Wood, 0.22f), 3);
        }
        // The trimmings for single cities come last because they hang over the finished awning and
        // walls.
        if (city == 2)
            for (var i = 0; i < 2; i++) Lantern(c, i == 0 ? m + 20 : w - m - 20, h * 0.3f, h * 0.045f);
        if (city == 3)
            for (var i = 0; i < 2; i++) Palm(c, i == 0 ? m - 10 : w - m + 10, h * 0.98f, h * 0.45f);
        if (city == 5)
        {
            // The offset of 40 below the awning keeps the neon plate clear of the scallops.
            using var neon = Round(w * 0.74f, h * 0.2f + ah + 40, w * 0.12f, h * 0.12f, 14);
            Fill(c, neon, s.Accent, 4, gloss: true);
            Icons.Heart(c, w * 0.8f, h * 0.2f + ah + 40 + h * 0.06f, h * 0.025f, Hex(0xFFFFFF));
        }
        if (city == 4)
            for (var i = 0; i < 7; i++) Flowers.Head(c, 9, m + i * (w - 2 * m) / 6f, h * 0.2f + ah + 18, h * 0.022f);
    }

    /// <summary>The shop's name plate over the front, in the city's colour and naming the city, filling (0, 0, w, h).</summary>
    public static void Sign(SKCanvas c, int city, float w, float h)
    {
        var s = S(city);
        // A radius of half the height makes the plate a pill, and the rim follows the same rule
        // with its own inset.
        using (var plate = Round(6, 6, w - 12, h - 12, (h - 12) / 2)) Fill(c, plate, Hex(0xFFFFFF), Stroke, gloss: true);
        using (var rim = Round(16, 16, w - 32, h - 32, (h - 32) / 2)) Line(c, rim, s.Accent, 5);
        Flowers.Head(c, 1 + city % 10, h * 0.55f, h / 2, h * 0.2f);
        Flowers.Head(c, 2 + city % 9, w - h * 0.55f, h / 2, h * 0.2f);
        var name = SignNames[city - 1];
        // The name is measured at size 100 and scaled to the width left between the flowers, but
        // never above 0.42 of the height. On a 460 by 110 plate 284 pixels are free: a name
        // measuring 800 gets size 35.5, and one measuring 600 is held at 46.2. The floor of 1
        // prevents a division by zero.
        var size = MathF.Min(h * 0.42f, (w - h * 1.6f) * 100f / MathF.Max(1, Measure(name, 100)));
        Text(c, name, w / 2, h / 2 + size * 0.36f, size, s.Accent, Hex(0xFFFFFF), 0);
    }

    private static void Lantern(SKCanvas c, float x, float y, float r)
    {
        // The cord goes first so that the lantern and its gold cap cover its lower end.
        Line(c, x, y - r * 2, x, y - r, Outline, 4);
        using var l = Oval(x, y, r, r * 1.1f);
        Fill(c, l, Hex(0xFF6F7D), 4, gloss: true);
        using var cap = Round(x - r * 0.5f, y - r * 1.2f, r, r * 0.3f, 4);
        Fill(c, cap, Gold, 3);
        using var tassel = Round(x - 4, y + r * 1.05f, 8, r * 0.6f, 4);
        Fill(c, tassel, Gold, 3);
    }

    /// <summary>The pavement in front of the shop and the kerb, filling (0, 0, w, h).</summary>
    public static void Ground(SKCanvas c, int city, float w, float h)
    {
        var s = S(city);
        using (var pave = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.72f), [Light(s.Tile, 0.2f), s.Tile], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = pave })
            c.DrawRect(0, 0, w, h * 0.72f, paint);
        var tileW = w / 9f;
        for (var row = 0; row < 5; row++)
            for (var i = -1; i < 10; i++)
            {
                var ty = row * h * 0.144f;
                // Odd rows shift by half a tile like brickwork. Starting at column -1 fills the
                // half tile this opens at the left edge.
                var tx = i * tileW + (row % 2) * tileW / 2;
                using var tile = Round(tx + 4, ty + 4, tileW - 8, h * 0.144f - 8, 12);
                // Every third tile along a diagonal is darker, since row and column are added
                // before the remainder is taken.
                Fill(c, tile, (i + row) % 3 == 0 ? Dark(s.Tile, 0.05f) : s.Tile, 0, shade: 0.08f);
                Line(c, tile, Dark(s.Tile, 0.12f), 2.5f);
            }
        // The kerb spans 0.7h to 0.76h and covers the strip between the end of the paving at 0.72h
        // and the start of the road. It runs 10 past both sides so that its rounded ends stay out
        // of view.
        using (var kerb = Round(-10, h * 0.7f, w + 20, h * 0.06f, 10)) Fill(c, kerb, Hex(0xE9E4EE), Stroke);
        using (var road = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.76f), new SKPoint(0, h), [Hex(0xA7A3B8), Hex(0x8E8AA2)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = road })
            c.DrawRect(0, h * 0.76f, w, h * 0.24f, paint);
        for (var i = 0; i < 6; i++)
        {
            using var dash = Round(i * w / 5.5f + 20, h * 0.87f, w / 10f, 12, 6);
            Flat(c, dash, Hex(0xFFFFFF, 220));
        }
        // Planters with flowers at both ends.
        for (var side = 0; side < 2; side++)
        {
            var px = side == 0 ? w * 0.02f : w * 0.82f;
            using var pot = Round(px, h * 0.5f, w * 0.16f, h * 0.16f, 16);
            Fill(c, pot, s.Accent, Stroke, gloss: true);
            // Side and city shift the choice of flowers: city 1 gets kinds 2, 5 and 8 on the left
            // and 4, 7 and 10 on the right.
            for (var f = 0; f < 3; f++) Flowers.Head(c, 1 + (f * 3 + side * 2 + city) % 10, px + w * 0.03f + f * w * 0.05f, h * 0.48f, h * 0.035f);
        }
    }
}
