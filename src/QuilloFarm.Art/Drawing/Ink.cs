/*
 * Supplies the colours, path builders and paint routines that give the pictures one look. The
 * builders return a new SKPath that the caller owns and must dispose; the paint routines only
 * borrow a path and dispose the paints and shaders they make. Fill is the main route: it lays down
 * a gradient, then Gloss if asked, then the outline through Line. The only state created on demand
 * is the bold typeface, loaded on first use and shared by Measure and Text. Coordinates follow
 * Skia, with y growing downwards.
 */
using SkiaSharp;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The house style in one place: shapes filled with a soft top-to-bottom gradient, a warm brown outline with round
/// joins, a gloss highlight and a blurred ground shadow. Every picture is drawn through these so they match.
/// </summary>
internal static class Ink
{
    public static readonly SKColor Outline = new(0x6B, 0x4A, 0x3A);
    /// <summary>
    /// Default outline width in canvas units, so it grows and shrinks with the canvas scale.
    /// </summary>
    public const float Stroke = 4.5f;

    /// <summary>
    /// Each cast to byte keeps the lowest eight bits: 0xFF7C9C shifted by 8 is 0xFF7C, which leaves
    /// 0x7C for green. Alpha is a separate argument and is not read from rgb.
    /// </summary>
    public static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Blends each channel in a straight line and cuts off the fraction: 100 to 200 at t = 0.25
    /// gives 125. Keep t between 0 and 1, or a channel can leave the range of a byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White is opaque and Mix blends alpha too, so a translucent colour also becomes more solid:
    /// alpha 100 at t = 0.28 gives 143. The same holds for Dark.
    /// </summary>
    public static SKColor Light(SKColor c, float t = 0.35f) => Mix(c, SKColors.White, t);
    /// <summary>
    /// Mixes towards a dark reddish brown instead of black, which keeps shadows warm.
    /// </summary>
    public static SKColor Dark(SKColor c, float t = 0.18f) => Mix(c, new SKColor(0x4A, 0x2A, 0x30), t);

    // ---- paths ----

    public static SKPath Circle(float cx, float cy, float r)
    {
        // Detach hands the finished path out of the builder, so disposing the builder leaves the
        // result usable; the other builders rely on this too.
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// rx and ry are half the width and half the height.
    /// </summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Takes the top-left corner, unlike Circle and Oval, which take the centre.
    /// </summary>
    public static SKPath Round(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(params SKPoint[] pts) => Smooth(pts, 1f);

    /// <summary>
    /// Tension sets how far the curve bows: 0 puts the control points on the corners and gives
    /// straight edges, 1 gives the full curve. At least one point is needed, since pts[0] is read
    /// at once.
    /// </summary>
    public static SKPath Smooth(SKPoint[] pts, float tension)
    {
        using var b = new SKPathBuilder();
        var n = pts.Length;
        b.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            // Indexes wrap round because the shape is closed. Adding n matters at i = 0, where -1
            // % n would stay negative in C#; with four points it gives index 3.
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var k = tension / 6f;
            // The handle at a point runs parallel to the line between its two neighbours, so the
            // segments on either side share a direction and meet without a kink. Neighbours 60
            // apart at tension 1 give a handle of 10.
            b.CubicTo(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k, p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k, p2.X, p2.Y);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>An open smooth stroke path through the points.</summary>
    public static SKPath Curve(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(pts[0]);
        for (var i = 0; i < pts.Length - 1; i++)
        {
            // An open curve has no neighbour beyond its ends, so the end point stands in for it,
            // here and for p3. This avoids an index outside the array and gives shorter handles at
            // the ends.
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            b.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        return b.Detach();
    }

    /// <summary>A star or a burst: alternating outer and inner radii.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -90f)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Corners are 180 / points degrees apart, 36 for a five-pointed star. With y pointing
            // down, the default of -90 puts the first outer tip at the top.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Poly(pts);
    }

    /// <summary>A heart whose bounding box is centred at (cx, cy) with the given width.</summary>
    public static SKPath Heart(float cx, float cy, float w)
    {
        var s = w / 2;
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy + s * 0.85f);
        // Left half from the bottom tip up to the notch; the next call mirrors it back down. The
        // curve stays inside its control points: for w = 100 each lobe reaches about 40 from cx,
        // not 67.
        b.CubicTo(cx - s * 1.35f, cy - s * 0.05f, cx - s * 0.75f, cy - s * 1.15f, cx, cy - s * 0.45f);
        b.CubicTo(cx + s * 0.75f, cy - s * 1.15f, cx + s * 1.35f, cy - s * 0.05f, cx, cy + s * 0.85f);
        b.Close();
        return b.Detach();
    }

    // ---- painting ----

    /// <summary>Gradient fill (lighter at the top), then the outline.</summary>
    public static void Fill(SKCanvas c, SKPath path, SKColor color, float outline = Stroke, bool gloss = false, float shade = 0.22f)
    {
        // The gradient is fitted to the path's own bounds, so it scales with the shape, and on a
        // turned canvas it turns along with it.
        var r = path.Bounds;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
                   [Light(color, 0.28f), color, Dark(color, shade)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader })
            c.DrawPath(path, paint);
        // Gloss goes under the outline, so that the line covers the edge where the highlight is
        // clipped.
        if (gloss) Gloss(c, path);
        // Skia draws a stroke of width 0 as a hairline, so this check is what makes 0 mean no
        // outline.
        if (outline > 0) Line(c, path, Outline, outline);
    }

    /// <summary>A flat fill without gradient (small details, cheeks, shines).</summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, paint);
    }

    public static void Line(SKCanvas c, SKPath path, SKColor color, float width)
    {
        // The stroke is centred on the path, so an outlined shape grows by half the width on every
        // side.
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, paint);
    }

    public static void Line(SKCanvas c, float x1, float y1, float x2, float y2, SKColor color, float width)
    {
        // No stroke style is set because DrawLine strokes whatever the paint's style.
        using var paint = new SKPaint { IsAntialias = true, Color = color, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(x1, y1, x2, y2, paint);
    }

    /// <summary>A soft white highlight in the upper-left of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float strength = 0.45f)
    {
        var r = path.Bounds;
        c.Save();
        // The highlight is painted as a rectangle and only the clip keeps it inside the shape.
        // Clips can only shrink, so the restore is needed before anything else is drawn.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Centred 32% across and 26% down the bounds, fading out at 42% of the longer side.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r.Left + r.Width * 0.32f, r.Top + r.Height * 0.26f),
            Math.Max(r.Width, r.Height) * 0.42f, [new SKColor(255, 255, 255, (byte)(255 * strength)), SKColors.Transparent], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(r, paint);
        c.Restore();
    }

    /// <summary>A blurred ellipse on the ground under an object.</summary>
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.2f)
    {
        // Blur follows the shadow's height, with a floor of 1.5: ry = 18 gives 6.3. The soft edge
        // spills past the given radii.
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1.5f, ry * 0.35f));
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x4A, 0x2A, 0x30, (byte)(255 * alpha)), MaskFilter = blur };
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
    }

    /// <summary>A soft glow (golden seeds, effects).</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // Fades to the same colour at alpha 0, so the hue does not shift towards the rim.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(cx, cy, r, paint);
    }

    public static void Dot(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>A cartoon eye: dark oval with a white shine.</summary>
    public static void Eye(SKCanvas c, float cx, float cy, float r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x26, 0x24) };
        c.DrawOval(new SKRect(cx - r * 0.8f, cy - r, cx + r * 0.8f, cy + r), paint);
        Dot(c, cx - r * 0.25f, cy - r * 0.4f, r * 0.35f, SKColors.White);
    }

    /// <summary>A closed happy eye: an upward arc.</summary>
    public static void HappyEye(SKCanvas c, float cx, float cy, float r)
    {
        using var path = Curve(new SKPoint(cx - r, cy + r * 0.3f), new SKPoint(cx, cy - r * 0.5f), new SKPoint(cx + r, cy + r * 0.3f));
        Line(c, path, new SKColor(0x3A, 0x26, 0x24), r * 0.55f);
    }

    public static void Cheek(SKCanvas c, float cx, float cy, float r) => Dot(c, cx, cy, r, new SKColor(0xFF, 0x7F, 0x9A, 110));

    public static void Smile(SKCanvas c, float cx, float cy, float w, float width = 3.5f)
    {
        // cy is the height of the mouth's corners; the middle dips 0.35·w below it.
        using var path = Curve(new SKPoint(cx - w / 2, cy), new SKPoint(cx, cy + w * 0.35f), new SKPoint(cx + w / 2, cy));
        Line(c, path, new SKColor(0x5A, 0x32, 0x2C), width);
    }

    // ---- text ----

    private static readonly Lazy<SKTypeface> Bold = new(() =>
        SKFontManager.Default.MatchFamily("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default);

    /// <summary>A typeface that can draw <paramref name="sample"/> (Korean, Chinese), or null when the machine has none.</summary>
    public static SKTypeface? TypefaceFor(string sample)
    {
        // Only the first character is tested, with a surrogate pair joined into one code point. An
        // empty string throws.
        var cp = char.ConvertToUtf32(sample, 0);
        // The language tags steer the choice between fonts for characters that Korean and Chinese
        // share.
        return SKFontManager.Default.MatchCharacter(null, SKFontStyle.Bold, ["ko", "zh"], cp);
    }

    /// <summary>The advance width of <paramref name="text"/> in the house typeface.</summary>
    public static float Measure(string text, float size, SKTypeface? typeface = null)
    {
        // Only the font is disposed; the typeface belongs to the caller or is the shared Bold. The
        // outline that Text can add is not counted in the width.
        using var font = new SKFont(typeface ?? Bold.Value, size);
        return font.MeasureText(text);
    }

    /// <summary>Centred text with a thick outline behind the fill (the casual-game title look).</summary>
    public static void Text(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor? edge = null,
        float edgeWidth = 0, SKTypeface? typeface = null)
    {
        using var font = new SKFont(typeface ?? Bold.Value, size) { Edging = SKFontEdging.Antialias };
        // Both a colour and a width above 0 are needed, so passing edge alone draws no outline.
        if (edge is { } e && edgeWidth > 0)
        {
            // Drawn before the fill, which then covers the inner half of the stroke: an edgeWidth
            // of 6 shows as a border of about 3.
            using var stroke = new SKPaint { IsAntialias = true, Color = e, Style = SKPaintStyle.Stroke, StrokeWidth = edgeWidth, StrokeJoin = SKStrokeJoin.Round };
            c.DrawText(text, cx, baseline, SKTextAlign.Center, font, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }
}
