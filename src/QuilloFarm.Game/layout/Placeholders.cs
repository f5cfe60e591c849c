using System.Runtime.InteropServices;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// Plain pictures painted in code for what the art does not provide (yet): rounded boxes with a darker rim and
/// discs, at 100 pixels per world unit. Each size and colour is painted once per process.
/// </summary>
internal static class Placeholders
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>A rounded box of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Sprite Box(int width, int height, Color fill, int radius = 24, int rim = 6) =>
        Get($"box:{width}x{height}:{fill}:{radius}:{rim}", () => Paint(width, height, fill, radius, rim));

    /// <summary>A disc of <paramref name="diameter"/> pixels.</summary>
    public static Sprite Disc(int diameter, Color fill, int rim = 6) =>
        Get($"disc:{diameter}:{fill}:{rim}", () => Paint(diameter, diameter, fill, diameter / 2, rim));

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var sprite)) Cache[key] = sprite = make();
            return sprite;
        }
    }

    // Large placeholders are painted at a fraction of their size and drawn scaled up: painting them whole would
    // cost more start-up time than everything else in the layout.
    private const int MaxPaintedPixels = 96 * 1024;

    private static Sprite Paint(int width, int height, Color fill, int radius, int rim)
    {
        var k = Math.Max(1, (int)Math.Ceiling(Math.Sqrt((double)width * height / MaxPaintedPixels)));
        var w = Math.Max(1, width / k);
        var h = Math.Max(1, height / k);
        radius /= k;
        rim = rim > 0 ? Math.Max(1, rim / k) : 0;
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        // Painted when first drawn (most boxes belong to screens a session may never open), given up once on the GPU,
        // and painted again should the host need them.
        var texture = new Texture($"placeholder {width}x{height}", w, h, () => Pixels(w, h, fill, radius, rim)) { FreeAfterUpload = true };
        return new Sprite(texture.Name, texture, new RectInt(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f), 100f * w / width);
    }

    private static byte[] Pixels(int w, int h, Color fill, int radius, int rim)
    {
        var edge = fill with { R = fill.R * 0.72f, G = fill.G * 0.72f, B = fill.B * 0.72f };
        var px = new byte[w * h * 4];
        var quads = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
        var fillQuad = Quad(fill, 1);
        var edgeQuad = Quad(edge, 1);
        // Outside the four rounded corners every pixel is wholly inside, rim or fill by its distance to the nearest
        // side: those rows are filled whole, and only the corners are worked out pixel by pixel.
        for (var y = 0; y < h; y++)
        {
            var row = quads.Slice(y * w, w);
            if (Math.Min(y + 0.5f, h - y - 0.5f) < rim) row.Fill(edgeQuad);
            else
            {
                row.Fill(fillQuad);
                for (var x = 0; x < w && x + 0.5f < rim; x++) row[x] = row[w - 1 - x] = edgeQuad;
            }
            if (y >= radius && y < h - radius) continue;
            for (var x = 0; x < radius; x++)
            {
                row[x] = CornerQuad(x, y, w, h, radius, rim, fill, edge);
                row[w - 1 - x] = CornerQuad(w - 1 - x, y, w, h, radius, rim, fill, edge);
            }
        }
        return px;
    }

    // A pixel of a corner: its distance inside the rounded outline (negative outside) gives its coverage.
    private static uint CornerQuad(int x, int y, int w, int h, int radius, int rim, Color fill, Color edge)
    {
        var dx = Math.Max(radius - x - 0.5f, x + 0.5f - (w - radius));
        var dy = Math.Max(radius - y - 0.5f, y + 0.5f - (h - radius));
        float inside;
        if (dx > 0 && dy > 0) inside = radius - MathF.Sqrt(dx * dx + dy * dy);
        else inside = Math.Min(Math.Min(x + 0.5f, w - x - 0.5f), Math.Min(y + 0.5f, h - y - 0.5f));
        var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
        return coverage <= 0 ? 0 : Quad(inside < rim ? edge : fill, coverage);
    }

    // Premultiplied RGBA bytes in memory order, as one value.
    private static uint Quad(Color c, float coverage)
    {
        var (r, g, b, a) = c.WithAlpha(c.A * coverage).ToPremultipliedBytes();
        return BitConverter.ToUInt32([r, g, b, a]);
    }
}
