/*
 * Draws shapes into a byte buffer, four bytes a pixel and row by row, and hands it over as a
 * texture. Rect and Ellipse clip to the picture and pass each pixel to Blend, which does no bounds
 * check of its own; VerticalGradient goes through Rect one row at a time.
 */
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Paints simple shapes into premultiplied RGBA pixels (the demo's pictures, before the art project's atlases).</summary>
internal sealed class DemoPainter(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Blend(i, j, c, 1);
    }

    /// <summary>An ellipse with a one-pixel soft edge.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        for (var j = (int)(cy - ry - 1); j <= (int)(cy + ry + 1); j++)
            for (var i = (int)(cx - rx - 1); i <= (int)(cx + rx + 1); i++)
            {
                if (i < 0 || j < 0 || i >= Width || j >= Height) continue;
                var dx = (i + 0.5f - cx) / rx;
                var dy = (j + 0.5f - cy) / ry;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // The normalized distance is scaled back to roughly pixels from the rim: with both
                // radii 10, d = 0.95 gives a coverage of 0.5.
                var edge = Math.Clamp((1 - d) * MathF.Min(rx, ry), 0, 1);
                if (edge > 0) Blend(i, j, c, edge);
            }
    }

    public void VerticalGradient(int x, int y, int w, int h, Color top, Color bottom)
    {
        for (var j = 0; j < h; j++)
        {
            // Dividing by h - 1 lets the last row reach the bottom colour exactly; a single row
            // takes the top colour instead of dividing by zero.
            var c = Color.Lerp(top, bottom, h <= 1 ? 0 : (float)j / (h - 1));
            Rect(x, y + j, w, 1, c);
        }
    }

    /// <summary>
    /// Source-over on premultiplied bytes: the new colour is multiplied by its alpha here, the old
    /// one already was, so it is only scaled by what stays visible.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = Math.Clamp(c.A * coverage, 0, 1);
        var keep = 1 - a;
        Pixels[i] = (byte)Math.Round(c.R * a * 255 + Pixels[i] * keep);
        Pixels[i + 1] = (byte)Math.Round(c.G * a * 255 + Pixels[i + 1] * keep);
        Pixels[i + 2] = (byte)Math.Round(c.B * a * 255 + Pixels[i + 2] * keep);
        Pixels[i + 3] = (byte)Math.Round(a * 255 + Pixels[i + 3] * keep);
    }

    public Texture ToTexture(string name) => new(name, Width, Height, Pixels);
}
