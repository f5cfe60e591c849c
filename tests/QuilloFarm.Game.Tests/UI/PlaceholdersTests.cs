using QuilloFarm.Engine;
using QuilloFarm.Game.Layout;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>
/// The painted boxes and discs are filled row by row with only their corners worked out pixel by pixel; every pixel
/// must be the one the outline's distance gives.
/// </summary>
public class PlaceholdersTests
{
    public static TheoryData<int, int, int, int> Boxes => new()
    {
        { 240, 180, 24, 6 },
        { 1080, 760, 24, 6 }, // painted at a fraction of its size
        { 3, 2, 24, 6 },      // radius larger than the box
        { 50, 20, 0, 0 },     // square corners, no rim
        { 200, 40, 24, 30 },  // rim deeper than half the height
        { 7, 9, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_has_the_pixels_its_rounded_outline_gives(int width, int height, int radius, int rim)
    {
        var fill = Color.FromBytes(134, 196, 92);
        var sprite = Placeholders.Box(width, height, fill, radius, rim);
        Assert.Equal(Outline(width, height, fill, radius, rim), sprite.Texture.Pixels);
    }

    [Theory]
    [InlineData(220)]
    [InlineData(9)]
    public void A_disc_has_the_pixels_its_outline_gives(int diameter)
    {
        var fill = Color.FromBytes(250, 220, 120, 200);
        Assert.Equal(Outline(diameter, diameter, fill, diameter / 2, 6), Placeholders.Disc(diameter, fill).Texture.Pixels);
    }

    // Every pixel worked out from its distance inside the rounded outline (negative outside).
    private static byte[] Outline(int width, int height, Color fill, int radius, int rim)
    {
        var k = Math.Max(1, (int)Math.Ceiling(Math.Sqrt((double)width * height / (96 * 1024))));
        var w = Math.Max(1, width / k);
        var h = Math.Max(1, height / k);
        radius /= k;
        rim = rim > 0 ? Math.Max(1, rim / k) : 0;
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        var edge = fill with { R = fill.R * 0.72f, G = fill.G * 0.72f, B = fill.B * 0.72f };
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = Math.Max(radius - x - 0.5f, x + 0.5f - (w - radius));
                var dy = Math.Max(radius - y - 0.5f, y + 0.5f - (h - radius));
                var inside = dx > 0 && dy > 0
                    ? radius - MathF.Sqrt(dx * dx + dy * dy)
                    : Math.Min(Math.Min(x + 0.5f, w - x - 0.5f), Math.Min(y + 0.5f, h - y - 0.5f));
                var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
                if (coverage <= 0) continue;
                var c = inside < rim ? edge : fill;
                var (r, g, b, a) = c.WithAlpha(c.A * coverage).ToPremultipliedBytes();
                px[(y * w + x) * 4] = r;
                px[(y * w + x) * 4 + 1] = g;
                px[(y * w + x) * 4 + 2] = b;
                px[(y * w + x) * 4 + 3] = a;
            }
        }
        return px;
    }
}
