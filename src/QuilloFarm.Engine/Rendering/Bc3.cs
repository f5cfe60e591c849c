namespace QuilloFarm.Engine;

/// <summary>
/// BC3 (DXT5) block compression of RGBA pixels: each 4 × 4 block is 16 bytes, eight of alpha (two end values and
/// sixteen 3-bit picks among eight levels) and eight of colour (two RGB565 ends and sixteen 2-bit picks among four
/// colours on the line between them). A GPU samples the blocks as they are, so a page takes a quarter of its RGBA bytes.
/// Premultiplied pixels stay premultiplied: the encoder only fits what it is given. Edges of a size that is not a
/// multiple of 4 repeat the last row and column.
/// </summary>
public static class Bc3
{
    public const int BlockBytes = 16;

    /// <summary>The bytes of a <paramref name="width"/> × <paramref name="height"/> image in blocks.</summary>
    public static int ByteCount(int width, int height) => checked((width + 3) / 4 * ((height + 3) / 4) * BlockBytes);

    /// <summary>Encodes RGBA pixels (rows from the top) into blocks, block rows side by side on the cores allowed.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, ParallelOptions? options = null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width}×{height} RGBA.", nameof(rgba));
        var blocksX = (width + 3) / 4;
        var blocksY = (height + 3) / 4;
        var output = new byte[ByteCount(width, height)];
        Parallel.For(0, blocksY, options ?? new ParallelOptions(), by =>
        {
            Span<byte> block = stackalloc byte[64];
            for (var bx = 0; bx < blocksX; bx++)
            {
                Gather(rgba, width, height, bx * 4, by * 4, block);
                EncodeBlock(block, output.AsSpan((by * blocksX + bx) * BlockBytes, BlockBytes));
            }
        });
        return output;
    }

    /// <summary>Decodes blocks back into RGBA pixels, as a GPU samples them.</summary>
    public static byte[] Decode(byte[] blocks, int width, int height)
    {
        if (blocks.Length != ByteCount(width, height)) throw new ArgumentException($"{blocks.Length} bytes for {width}×{height} in blocks.", nameof(blocks));
        var blocksX = (width + 3) / 4;
        var rgba = new byte[width * height * 4];
        Span<byte> block = stackalloc byte[64];
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < blocksX; bx++)
            {
                DecodeBlock(blocks.AsSpan((by * blocksX + bx) * BlockBytes, BlockBytes), block);
                for (var y = 0; y < 4 && by * 4 + y < height; y++)
                {
                    var n = Math.Min(4, width - bx * 4);
                    block.Slice(y * 16, n * 4).CopyTo(rgba.AsSpan(((by * 4 + y) * width + bx * 4) * 4));
                }
            }
        }
        return rgba;
    }

    /// <summary>Encodes one block of 16 RGBA pixels (64 bytes, rows of four) into 16 bytes.</summary>
    public static void EncodeBlock(ReadOnlySpan<byte> pixels, Span<byte> output)
    {
        EncodeColour(pixels, output[8..]);
        // The alpha is fitted knowing the colours the block will give: a pixel whose colour came out brighter than its
        // alpha shows as a speck of light over whatever it is drawn on, so its alpha leans up to meet it.
        Span<int> palette = stackalloc int[12];
        ColourPalette(output[8] | output[9] << 8, output[10] | output[11] << 8, palette);
        var colourBits = (uint)(output[12] | output[13] << 8 | output[14] << 16 | output[15] << 24);
        Span<int> brightest = stackalloc int[16];
        for (var i = 0; i < 16; i++)
        {
            var c = (int)(colourBits >> (2 * i) & 3) * 3;
            brightest[i] = Math.Max(palette[c], Math.Max(palette[c + 1], palette[c + 2]));
        }
        EncodeAlpha(pixels, brightest, output[..8]);
    }

    /// <summary>Decodes one 16-byte block into 16 RGBA pixels (64 bytes, rows of four).</summary>
    public static void DecodeBlock(ReadOnlySpan<byte> block, Span<byte> pixels)
    {
        Span<int> levels = stackalloc int[8];
        AlphaLevels(block[0], block[1], levels);
        var alphaBits = 0UL;
        for (var i = 0; i < 6; i++) alphaBits |= (ulong)block[2 + i] << (8 * i);
        Span<int> palette = stackalloc int[12];
        ColourPalette(block[8] | block[9] << 8, block[10] | block[11] << 8, palette);
        var colourBits = (uint)(block[12] | block[13] << 8 | block[14] << 16 | block[15] << 24);
        for (var i = 0; i < 16; i++)
        {
            var c = (int)(colourBits >> (2 * i) & 3) * 3;
            pixels[i * 4] = (byte)palette[c];
            pixels[i * 4 + 1] = (byte)palette[c + 1];
            pixels[i * 4 + 2] = (byte)palette[c + 2];
            pixels[i * 4 + 3] = (byte)levels[(int)(alphaBits >> (3 * i) & 7)];
        }
    }

    private static void Gather(byte[] rgba, int width, int height, int x0, int y0, Span<byte> block)
    {
        for (var y = 0; y < 4; y++)
        {
            var sy = Math.Min(y0 + y, height - 1);
            for (var x = 0; x < 4; x++)
            {
                var sx = Math.Min(x0 + x, width - 1);
                var from = (sy * width + sx) * 4;
                var to = (y * 4 + x) * 4;
                block[to] = rgba[from];
                block[to + 1] = rgba[from + 1];
                block[to + 2] = rgba[from + 2];
                block[to + 3] = rgba[from + 3];
            }
        }
    }

    // --- Alpha: of the two level sets, the one with the smaller error. Eight levels spread between the ends suit a
    // soft ramp; six between the inner values plus exact 0 and 255 suit an edge, where both extremes must stay exact.

    private static void EncodeAlpha(ReadOnlySpan<byte> pixels, ReadOnlySpan<int> brightest, Span<byte> output)
    {
        int min = 255, max = 0, innerMin = 255, innerMax = 0;
        for (var i = 0; i < 16; i++)
        {
            int a = pixels[i * 4 + 3];
            min = Math.Min(min, a);
            max = Math.Max(max, a);
            if (a != 0 && a != 255)
            {
                innerMin = Math.Min(innerMin, a);
                innerMax = Math.Max(innerMax, a);
            }
        }
        if (min == max)
        {
            output[0] = output[1] = (byte)min;
            output[2..].Clear();
            return;
        }
        Span<int> levels = stackalloc int[8];
        Span<byte> spread = stackalloc byte[16];
        AlphaLevels(max, min, levels);
        var spreadError = PickAlpha(pixels, brightest, levels, spread);
        if (innerMin > innerMax) innerMin = innerMax = min == 0 ? max : min;
        Span<byte> exact = stackalloc byte[16];
        AlphaLevels(innerMin, innerMax, levels);
        var exactError = PickAlpha(pixels, brightest, levels, exact);
        var useExact = exactError < spreadError;
        ReadOnlySpan<byte> picks = useExact ? exact : spread;
        output[0] = (byte)(useExact ? innerMin : max);
        output[1] = (byte)(useExact ? innerMax : min);
        var bits = 0UL;
        for (var i = 0; i < 16; i++) bits |= (ulong)picks[i] << (3 * i);
        for (var i = 0; i < 6; i++) output[2 + i] = (byte)(bits >> (8 * i));
    }

    // Each pixel's level by its own error plus how far its colour would stand above it.
    private static int PickAlpha(ReadOnlySpan<byte> pixels, ReadOnlySpan<int> brightest, ReadOnlySpan<int> levels, Span<byte> picks)
    {
        var total = 0;
        for (var i = 0; i < 16; i++)
        {
            int a = pixels[i * 4 + 3], best = 0, bestError = int.MaxValue;
            for (var k = 0; k < 8; k++)
            {
                int d = levels[k] - a, glow = Math.Max(0, brightest[i] - levels[k]);
                var e = d * d + glow * glow;
                if (e < bestError) { bestError = e; best = k; }
            }
            picks[i] = (byte)best;
            total += bestError;
        }
        return total;
    }

    private static void AlphaLevels(int a0, int a1, Span<int> levels)
    {
        levels[0] = a0;
        levels[1] = a1;
        if (a0 > a1)
        {
            for (var k = 1; k < 7; k++) levels[k + 1] = ((7 - k) * a0 + k * a1 + 3) / 7;
        }
        else
        {
            for (var k = 1; k < 5; k++) levels[k + 1] = ((5 - k) * a0 + k * a1 + 2) / 5;
            levels[6] = 0;
            levels[7] = 255;
        }
    }

    // --- Colour: the ends are the block's extremes along its main axis of colour, fitted once more by least squares to
    // the picks they give; a flat block takes the pair of ends whose one-third mix is closest to its colour. The block
    // always uses four colours (the first end the larger), the only reading every BC3 decoder agrees on.

    private static void EncodeColour(ReadOnlySpan<byte> pixels, Span<byte> output)
    {
        Span<int> c = stackalloc int[48];
        var flat = true;
        for (var i = 0; i < 16; i++)
        {
            c[i * 3] = pixels[i * 4];
            c[i * 3 + 1] = pixels[i * 4 + 1];
            c[i * 3 + 2] = pixels[i * 4 + 2];
            if (c[i * 3] != c[0] || c[i * 3 + 1] != c[1] || c[i * 3 + 2] != c[2]) flat = false;
        }
        if (flat)
        {
            EncodeFlat(c[0], c[1], c[2], output);
            return;
        }

        Span<float> end0 = stackalloc float[3];
        Span<float> end1 = stackalloc float[3];
        AxisEnds(c, end0, end1);
        var best0 = Pack565(end0);
        var best1 = Pack565(end1);
        Span<byte> picks = stackalloc byte[16];
        Span<byte> tried = stackalloc byte[16];
        var bestError = Pick(c, ref best0, ref best1, picks);
        // A gentle gradient's ends can round to the same 565 colour; the pair whose one-third mix is its mean keeps
        // four distinct colours around it instead.
        var (m0, m1) = FlatEnds(c);
        var meanError = Pick(c, ref m0, ref m1, tried);
        if (meanError < bestError)
        {
            bestError = meanError;
            best0 = m0;
            best1 = m1;
            tried.CopyTo(picks);
        }
        // Two rounds of least squares: the ends that best give the picks made, rounded, then the picks again.
        for (var round = 0; round < 2 && bestError > 0; round++)
        {
            if (!Refit(c, picks, end0, end1)) break;
            var (e0, e1) = Settle(c, picks, end0, end1);
            var error = Pick(c, ref e0, ref e1, tried);
            if (error >= bestError) break;
            bestError = error;
            best0 = e0;
            best1 = e1;
            tried.CopyTo(picks);
        }
        Write(best0, best1, picks, output);
    }

    private static (int E0, int E1) FlatEnds(ReadOnlySpan<int> c)
    {
        int r = 0, g = 0, b = 0;
        for (var i = 0; i < 16; i++) { r += c[i * 3]; g += c[i * 3 + 1]; b += c[i * 3 + 2]; }
        return FlatEnds((r + 8) / 16, (g + 8) / 16, (b + 8) / 16);
    }

    private static (int E0, int E1) FlatEnds(int r, int g, int b)
    {
        var (r0, r1) = Flat5[r];
        var (g0, g1) = Flat6[g];
        var (b0, b1) = Flat5[b];
        return (r0 << 11 | g0 << 5 | b0, r1 << 11 | g1 << 5 | b1);
    }

    private static void EncodeFlat(int r, int g, int b, Span<byte> output)
    {
        var (e0, e1) = FlatEnds(r, g, b);
        Span<byte> picks = stackalloc byte[16];
        // Pick 2 is two thirds of the first end; with the ends swapped so the first is the larger, it is pick 3.
        byte pick = 2;
        if (e0 < e1) { (e0, e1) = (e1, e0); pick = 3; }
        if (e0 == e1) pick = 0;
        picks.Fill(pick);
        Write(e0, e1, picks, output);
    }

    // For each 8-bit value, the ends (5 or 6 bits) whose two-thirds/one-third mix comes closest to it.
    private static readonly (byte, byte)[] Flat5 = FlatTable(5);
    private static readonly (byte, byte)[] Flat6 = FlatTable(6);

    private static (byte, byte)[] FlatTable(int bits)
    {
        var levels = 1 << bits;
        var table = new (byte, byte)[256];
        for (var v = 0; v < 256; v++)
        {
            var best = (0, 0);
            var bestError = int.MaxValue;
            for (var a = 0; a < levels; a++)
            {
                for (var b = 0; b < levels; b++)
                {
                    var mix = (2 * Expand(a, bits) + Expand(b, bits)) / 3;
                    var error = Math.Abs(mix - v) * 256 + Math.Abs(a - b);
                    if (error < bestError) { bestError = error; best = (a, b); }
                }
            }
            table[v] = ((byte)best.Item1, (byte)best.Item2);
        }
        return table;
    }

    private static void AxisEnds(ReadOnlySpan<int> c, Span<float> end0, Span<float> end1)
    {
        float mr = 0, mg = 0, mb = 0;
        for (var i = 0; i < 16; i++) { mr += c[i * 3]; mg += c[i * 3 + 1]; mb += c[i * 3 + 2]; }
        mr /= 16; mg /= 16; mb /= 16;
        float rr = 0, rg = 0, rb = 0, gg = 0, gb = 0, bb = 0;
        for (var i = 0; i < 16; i++)
        {
            float r = c[i * 3] - mr, g = c[i * 3 + 1] - mg, b = c[i * 3 + 2] - mb;
            rr += r * r; rg += r * g; rb += r * b; gg += g * g; gb += g * b; bb += b * b;
        }
        // The main axis by a few steps of power iteration, from the widest channel.
        float ar = rr, ag = gg, ab = bb;
        if (ar >= ag && ar >= ab) (ar, ag, ab) = (1, 0, 0);
        else if (ag >= ab) (ar, ag, ab) = (0, 1, 0);
        else (ar, ag, ab) = (0, 0, 1);
        for (var step = 0; step < 4; step++)
        {
            float nr = rr * ar + rg * ag + rb * ab, ng = rg * ar + gg * ag + gb * ab, nb = rb * ar + gb * ag + bb * ab;
            var length = MathF.Max(MathF.Max(MathF.Abs(nr), MathF.Abs(ng)), MathF.Abs(nb));
            if (length < 1e-6f) break;
            (ar, ag, ab) = (nr / length, ng / length, nb / length);
        }
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            var t = (c[i * 3] - mr) * ar + (c[i * 3 + 1] - mg) * ag + (c[i * 3 + 2] - mb) * ab;
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }
        var norm = ar * ar + ag * ag + ab * ab;
        if (norm > 0) { lo /= norm; hi /= norm; }
        end0[0] = mr + ar * hi; end0[1] = mg + ag * hi; end0[2] = mb + ab * hi;
        end1[0] = mr + ar * lo; end1[1] = mg + ag * lo; end1[2] = mb + ab * lo;
    }

    // Picks for every pixel the nearest of the four colours; orders the ends so the first is the larger (four-colour
    // blocks), and returns the summed squared error.
    private static int Pick(ReadOnlySpan<int> c, ref int e0, ref int e1, Span<byte> picks)
    {
        if (e0 < e1) (e0, e1) = (e1, e0);
        Span<int> palette = stackalloc int[12];
        ColourPalette(e0, e1, palette);
        var colours = e0 == e1 ? 1 : 4;
        var total = 0;
        for (var i = 0; i < 16; i++)
        {
            int best = 0, bestError = int.MaxValue;
            for (var k = 0; k < colours; k++)
            {
                int dr = c[i * 3] - palette[k * 3], dg = c[i * 3 + 1] - palette[k * 3 + 1], db = c[i * 3 + 2] - palette[k * 3 + 2];
                var e = dr * dr + dg * dg + db * db;
                if (e < bestError) { bestError = e; best = k; }
            }
            picks[i] = (byte)best;
            total += bestError;
        }
        return total;
    }

    // Least squares for the two ends given each pixel's weight on the first (1, 0, 2/3, 1/3 for picks 0-3).
    private static bool Refit(ReadOnlySpan<int> c, ReadOnlySpan<byte> picks, Span<float> end0, Span<float> end1)
    {
        float aa = 0, ab = 0, bb = 0;
        Span<float> ax = stackalloc float[3];
        Span<float> bx = stackalloc float[3];
        for (var i = 0; i < 16; i++)
        {
            var w = picks[i] switch { 0 => 1f, 1 => 0f, 2 => 2f / 3, _ => 1f / 3 };
            var v = 1 - w;
            aa += w * w; ab += w * v; bb += v * v;
            for (var k = 0; k < 3; k++) { ax[k] += w * c[i * 3 + k]; bx[k] += v * c[i * 3 + k]; }
        }
        var det = aa * bb - ab * ab;
        if (MathF.Abs(det) < 1e-6f) return false;
        for (var k = 0; k < 3; k++)
        {
            end0[k] = (ax[k] * bb - bx[k] * ab) / det;
            end1[k] = (bx[k] * aa - ax[k] * ab) / det;
        }
        return true;
    }

    // The fitted ends rounded to 5 or 6 bits channel by channel, each channel's pair the best of the nearby steps for
    // the picks made: rounding every channel on its own shifts a soft gradient's hue from block to block (bands).
    // With the picks fixed, each channel's error depends on its own two ends only, so the channels are settled apart.
    private static (int E0, int E1) Settle(ReadOnlySpan<int> c, ReadOnlySpan<byte> picks, ReadOnlySpan<float> end0, ReadOnlySpan<float> end1)
    {
        Span<int> settled = stackalloc int[6];
        for (var k = 0; k < 3; k++)
        {
            var bits = k == 1 ? 6 : 5;
            var max = (1 << bits) - 1;
            int q0 = Quantize(end0[k], bits), q1 = Quantize(end1[k], bits);
            int best0 = q0, best1 = q1, bestError = int.MaxValue;
            for (var a = Math.Max(0, q0 - 1); a <= Math.Min(max, q0 + 1); a++)
            {
                for (var b = Math.Max(0, q1 - 1); b <= Math.Min(max, q1 + 1); b++)
                {
                    int x0 = Expand(a, bits), x1 = Expand(b, bits), error = 0;
                    for (var i = 0; i < 16; i++)
                    {
                        var v = picks[i] switch { 0 => x0, 1 => x1, 2 => (2 * x0 + x1) / 3, _ => (x0 + 2 * x1) / 3 };
                        var d = v - c[i * 3 + k];
                        error += d * d;
                    }
                    if (error < bestError) { bestError = error; best0 = a; best1 = b; }
                }
            }
            settled[k] = best0;
            settled[3 + k] = best1;
        }
        return (settled[0] << 11 | settled[1] << 5 | settled[2], settled[3] << 11 | settled[4] << 5 | settled[5]);
    }

    private static void Write(int e0, int e1, ReadOnlySpan<byte> picks, Span<byte> output)
    {
        output[0] = (byte)e0;
        output[1] = (byte)(e0 >> 8);
        output[2] = (byte)e1;
        output[3] = (byte)(e1 >> 8);
        var bits = 0u;
        for (var i = 0; i < 16; i++) bits |= (uint)picks[i] << (2 * i);
        output[4] = (byte)bits;
        output[5] = (byte)(bits >> 8);
        output[6] = (byte)(bits >> 16);
        output[7] = (byte)(bits >> 24);
    }

    private static void ColourPalette(int e0, int e1, Span<int> palette)
    {
        Unpack565(e0, palette[..3]);
        Unpack565(e1, palette[3..6]);
        for (var k = 0; k < 3; k++)
        {
            palette[6 + k] = (2 * palette[k] + palette[3 + k]) / 3;
            palette[9 + k] = (palette[k] + 2 * palette[3 + k]) / 3;
        }
    }

    private static int Pack565(ReadOnlySpan<float> rgb) =>
        Quantize(rgb[0], 5) << 11 | Quantize(rgb[1], 6) << 5 | Quantize(rgb[2], 5);

    private static int Quantize(float v, int bits)
    {
        var max = (1 << bits) - 1;
        return Math.Clamp((int)MathF.Round(v * max / 255f), 0, max);
    }

    private static void Unpack565(int v, Span<int> rgb)
    {
        rgb[0] = Expand(v >> 11 & 31, 5);
        rgb[1] = Expand(v >> 5 & 63, 6);
        rgb[2] = Expand(v & 31, 5);
    }

    private static int Expand(int v, int bits) => bits == 5 ? v << 3 | v >> 2 : v << 2 | v >> 4;
}
