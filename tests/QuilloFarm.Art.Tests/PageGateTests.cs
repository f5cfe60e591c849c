using QuilloFarm.Art.Atlases;
using QuilloFarm.Engine;

namespace QuilloFarm.Art.Tests;

public class PageGateTests
{
    // 64 × 64 pages. Flat cartoon fills with a dark outline sit well in blocks. A soft gradient in two directions at
    // once has sixteen colours off any one line in every block, which four colours on a line cannot hold: it would band.
    // Fine noise loses too much overall. Faint light blue water lines on a clear ground, soft at their edges, fray
    // into specks brighter than their alpha.
    public static TheoryData<string, byte[], string?> Pages => new()
    {
        { "flat fills with an outline, on a clear ground", Cartoon(), null },
        { "soft gradient in two directions", Plane(), "banding" },
        { "fine noise", Noise(), "psnr" },
        { "faint soft lines of water", Water(), "glow" },
        { "nothing but clear pixels", new byte[Size * Size * 4], null },
    };

    private const int Size = 64;

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_is_kept_in_blocks_only_when_its_error_stays_small(string what, byte[] rgba, string? fails)
    {
        var (format, bytes, quality) = PageGate.Choose(rgba, Size, Size);

        var failed = new[]
        {
            quality.Psnr < PageGate.MinPsnr ? "psnr" : null,
            quality.BandingShare > PageGate.MaxBandingShare ? "banding" : null,
            quality.GlowShare > PageGate.MaxGlowShare ? "glow" : null,
        }.OfType<string>().ToList();
        Assert.True(fails is null ? failed.Count == 0 : failed.Contains(fails), $"{what}: {quality}");
        Assert.Equal(fails is null ? TextureFormat.Bc3 : TextureFormat.Rgba, format);
        if (format == TextureFormat.Bc3) Assert.Equal(Bc3.ByteCount(Size, Size), bytes.Length);
        else Assert.Same(rgba, bytes);
    }

    [Fact]
    public void A_page_whose_sides_are_not_whole_blocks_stays_rgba()
    {
        var rgba = new byte[6 * 4 * 4];

        Assert.Equal(TextureFormat.Rgba, PageGate.Choose(rgba, 6, 4).Format);
    }

    [Fact]
    public void Clear_space_does_not_hide_the_error_of_what_the_page_shows()
    {
        // The noise in one corner of an otherwise clear page: over the whole page its error would look small.
        var noise = Noise();
        var page = new byte[Size * 4 * Size * 4 * 4];
        for (var y = 0; y < Size; y++) Array.Copy(noise, y * Size * 4, page, y * Size * 16, Size * 4);

        Assert.Equal(TextureFormat.Rgba, PageGate.Choose(page, Size * 4, Size * 4).Format);
    }

    private static byte[] Cartoon()
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Math.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32));
                (int R, int G, int B, int A) c = d < 20 ? (240, 150, 60, 255) : d < 23 ? (100, 70, 50, 255) : (0, 0, 0, 0);
                Set(rgba, x, y, c);
            }
        }
        return rgba;
    }

    private static byte[] Water()
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Arcs every 7 pixels, 2.5 pixels wide, white at their core and light blue at their rim.
                var d = Math.Abs((x * 0.8 + y * 0.35 + 0.02 * x * y) % 7 - 3.5);
                var a = Math.Clamp(1.25 - d, 0, 1) * 0.8;
                var rim = Math.Clamp(d, 0, 1);
                Set(rgba, x, y, ((int)(a * (255 - 120 * rim)), (int)(a * (255 - 40 * rim)), (int)(a * 255), (int)(a * 255)));
            }
        }
        return rgba;
    }

    private static byte[] Plane()
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++) Set(rgba, x, y, (40 + x * 3, 60, 40 + y * 3, 255));
        return rgba;
    }

    private static byte[] Noise()
    {
        var random = new Random(7);
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++) Set(rgba, x, y, (random.Next(256), random.Next(256), random.Next(256), 255));
        return rgba;
    }

    private static void Set(byte[] rgba, int x, int y, (int R, int G, int B, int A) c)
    {
        var i = (y * Size + x) * 4;
        rgba[i] = (byte)c.R;
        rgba[i + 1] = (byte)c.G;
        rgba[i + 2] = (byte)c.B;
        rgba[i + 3] = (byte)c.A;
    }
}
