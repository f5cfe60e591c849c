namespace QuilloFarm.Engine.Tests.Rendering;

public class Bc3Tests
{
    // Small premultiplied fixtures, each with the largest colour and alpha error its blocks may show. A flat colour
    // is held by a pair of ends whose one-third mix meets it; two colours are the ends themselves, off only by 565
    // rounding; a ramp of sixteen values has four colours and eight alpha levels to hold it (its alpha leaning up to
    // meet a colour that came out brighter).
    public static TheoryData<string, int, int, byte[], int, int> Fixtures => new()
    {
        { "solid orange", 4, 4, Fill(16, 230, 140, 30, 255), 2, 0 },
        { "solid dark teal", 8, 4, Fill(32, 9, 77, 70, 255), 2, 0 },
        { "two-colour edge", 8, 8, Edge(8, 8), 4, 0 },
        { "alpha ramp, premultiplied grey", 4, 4, Ramp(), 32, 24 },
        { "transparent beside opaque", 4, 4, HalfClear(), 4, 0 },
        { "odd size (last row and column repeated)", 5, 3, Fill(15, 120, 200, 40, 255), 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Blocks_decode_close_to_the_pixels_they_encode(string what, int width, int height, byte[] rgba, int colourError, int alphaError)
    {
        var blocks = Bc3.Encode(rgba, width, height);
        var back = Bc3.Decode(blocks, width, height);

        Assert.Equal(Bc3.ByteCount(width, height), blocks.Length);
        Assert.Equal(rgba.Length, back.Length);
        var errors = rgba.Zip(back, (a, b) => Math.Abs(a - b)).ToArray();
        var colour = errors.Where((_, i) => i % 4 != 3).Max();
        var alpha = errors.Where((_, i) => i % 4 == 3).Max();
        Assert.True(colour <= colourError && alpha <= alphaError, $"{what}: colour error {colour} (at most {colourError}), alpha {alpha} (at most {alphaError})");
        // Premultiplied stays premultiplied: no colour brighter than its alpha allows, beyond the error.
        for (var i = 0; i < back.Length; i += 4)
            Assert.True(Math.Max(back[i], Math.Max(back[i + 1], back[i + 2])) <= back[i + 3] + colourError + alphaError, $"{what}: pixel {i / 4} brighter than its alpha");
    }

    [Fact]
    public void Clear_pixels_stay_exactly_clear_and_opaque_ones_exactly_opaque()
    {
        var back = Bc3.Decode(Bc3.Encode(HalfClear(), 4, 4), 4, 4);
        var clear = Enumerable.Range(0, 16).Where(i => i % 4 < 2).ToList();

        // A clear pixel that kept some colour would glow over whatever it is drawn on (premultiplied blending adds it).
        Assert.All(clear, i => Assert.Equal([0, 0, 0, 0], back[(i * 4)..(i * 4 + 4)]));
        Assert.All(Enumerable.Range(0, 16).Except(clear), i => Assert.Equal(255, back[i * 4 + 3]));
    }

    [Fact]
    public void A_gentle_gradient_keeps_its_hue_where_its_ends_round_to_one_colour()
    {
        // Rows one red step apart: rounding both ends to 5 bits would give all four rows one colour, three off.
        var rgba = new byte[64];
        for (var i = 0; i < 16; i++) rgba.AsSpan(i * 4, 4).SetBytes(161 + i / 4, 220, 254, 255);

        var back = Bc3.Decode(Bc3.Encode(rgba, 4, 4), 4, 4);

        Assert.True(rgba.Zip(back, (a, b) => Math.Abs(a - b)).Max() <= 2);
    }

    [Fact]
    public void Pixels_of_the_wrong_length_are_refused()
    {
        Assert.Throws<ArgumentException>(() => Bc3.Encode(new byte[15], 2, 2));
        Assert.Throws<ArgumentException>(() => Bc3.Decode(new byte[15], 4, 4));
    }

    [Fact]
    public void A_texture_in_blocks_takes_one_byte_a_pixel_and_decodes_on_request()
    {
        var rgba = Edge(8, 8);
        var blocks = Bc3.Encode(rgba, 8, 8);
        var texture = new Texture("page", 8, 8, () => blocks, TextureFormat.Bc3);
        var wrong = new Texture("wrong", 8, 8, () => rgba, TextureFormat.Bc3);

        Assert.Equal(64, texture.ByteCount);
        Assert.Equal(Bc3.Decode(blocks, 8, 8), texture.RgbaPixels());
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }

    private static byte[] Fill(int pixels, byte r, byte g, byte b, byte a)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++) rgba.AsSpan(i * 4, 4).SetBytes(r, g, b, a);
        return rgba;
    }

    // A dark outline on the left, a light fill on the right.
    private static byte[] Edge(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            if (i % width < width / 2 + 1) rgba.AsSpan(i * 4, 4).SetBytes(90, 60, 40, 255);
            else rgba.AsSpan(i * 4, 4).SetBytes(250, 200, 120, 255);
        }
        return rgba;
    }

    private static byte[] Ramp()
    {
        var rgba = new byte[64];
        for (var i = 0; i < 16; i++)
        {
            var a = (byte)(i * 17);
            rgba.AsSpan(i * 4, 4).SetBytes(a, a, a, a);
        }
        return rgba;
    }

    // The left two columns clear, the right two an opaque red.
    private static byte[] HalfClear()
    {
        var rgba = new byte[64];
        for (var i = 0; i < 16; i++)
            if (i % 4 >= 2) rgba.AsSpan(i * 4, 4).SetBytes(220, 30, 60, 255);
        return rgba;
    }
}

internal static class SpanBytes
{
    public static void SetBytes(this Span<byte> pixel, int r, int g, int b, int a)
    {
        pixel[0] = (byte)r;
        pixel[1] = (byte)g;
        pixel[2] = (byte)b;
        pixel[3] = (byte)a;
    }
}
