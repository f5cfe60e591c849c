/*
 * Turns SVG text into a sprite recipe whose painter fits the picture to the canvas at one scale
 * for both axes. Recipe only captures the text, so unreadable or empty-sized SVG throws when Draw
 * runs, not when the recipe is made. Embedded reads such text from the assembly's resources.
 */
using System.Numerics;
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using Svg.Skia;

namespace QuilloFarm.Art.Drawing;

/// <summary>Pictures authored as SVG text, scaled to fit their canvas. The SVG text is the recipe's source.</summary>
public static class SvgArt
{
    public static SpriteRecipe Recipe(string name, string svg, int width, int height, Vector2? pivot = null) =>
        new(name, width, height, pivot ?? new Vector2(0.5f, 0.5f), c => Draw(c, name, svg, width, height), svg);

    /// <summary>An SVG embedded in this assembly under Svg/ (file name without extension).</summary>
    public static string Embedded(string file)
    {
        var asm = typeof(SvgArt).Assembly;
        var resource = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith($".Svg.{file}.svg", StringComparison.Ordinal))
            ?? throw new ArgumentException($"No embedded SVG '{file}'.");
        using var stream = asm.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void Draw(SKCanvas canvas, string name, string svgText, int width, int height)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException($"SVG of '{name}' cannot be read.");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"SVG of '{name}' has no size.");
        // The smaller ratio keeps the whole picture inside undistorted: bounds of 100 × 50 on a
        // 200 × 200 canvas give scale 2.
        var scale = Math.Min(width / bounds.Width, height / bounds.Height);
        // Scaling comes first, so the offsets are in canvas pixels: that example moves by (0, 50)
        // to centre, less any scaled Left and Top.
        var matrix = SKMatrix.CreateScale(scale, scale)
            .PostConcat(SKMatrix.CreateTranslation((width - bounds.Width * scale) / 2 - bounds.Left * scale, (height - bounds.Height * scale) / 2 - bounds.Top * scale));
        canvas.DrawPicture(picture, in matrix);
    }
}
