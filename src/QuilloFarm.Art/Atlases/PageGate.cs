using QuilloFarm.Engine;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// Decides per atlas page whether it is kept in BC3 blocks (a quarter of the bytes on the GPU and in the cache) or as
/// RGBA, by the error the blocks would show: pages of fine soft edges lose too much overall, pages of soft gradients
/// band where the blocks step, and pages of faint light (water, sparkles, haze) glow and fray where a block's four
/// colours and eight alpha levels disagree, leaving a pixel brighter than its alpha lets it be. Only the blocks that
/// show something are weighed: a page's empty space would otherwise hide any error.
/// </summary>
public static class PageGate
{
    /// <summary>Below this peak signal-to-noise ratio (dB) over the visible blocks a page stays RGBA.</summary>
    public const double MinPsnr = 35;

    /// <summary>Above this share of smooth visible blocks that would step by more than <see cref="BandStep"/>, a page stays RGBA.</summary>
    public const double MaxBandingShare = 0.03;

    /// <summary>A block is smooth when no channel spans more than this in it (a soft gradient, a flat fill).</summary>
    public const int SmoothRange = 16;

    /// <summary>The error in a smooth block past which its step shows as a band.</summary>
    public const int BandStep = 4;

    /// <summary>Above this share of visible pixels brighter than their alpha by more than <see cref="GlowStep"/>, a page stays RGBA.</summary>
    public const double MaxGlowShare = 0.003;

    /// <summary>How much brighter than its alpha a decoded pixel may be before it shows as a speck of light.</summary>
    public const int GlowStep = 8;

    /// <summary>What the blocks would cost a page.</summary>
    public readonly record struct Quality(double Psnr, double BandingShare, double GlowShare)
    {
        public bool Passes => Psnr >= MinPsnr && BandingShare <= MaxBandingShare && GlowShare <= MaxGlowShare;
    }

    /// <summary>
    /// The page's bytes as they should be kept: its blocks when they pass, else the RGBA pixels it was given. Pages
    /// whose sides are not multiples of 4 stay RGBA (not every GPU takes partial blocks).
    /// </summary>
    public static (TextureFormat Format, byte[] Bytes, Quality Quality) Choose(byte[] rgba, int width, int height, ParallelOptions? options = null)
    {
        if (width % 4 != 0 || height % 4 != 0) return (TextureFormat.Rgba, rgba, new Quality(0, 1, 1));
        var blocks = Bc3.Encode(rgba, width, height, options);
        var quality = Measure(rgba, blocks, width, height, options);
        return quality.Passes ? (TextureFormat.Bc3, blocks, quality) : (TextureFormat.Rgba, rgba, quality);
    }

    /// <summary>The error of <paramref name="blocks"/> against the <paramref name="rgba"/> pixels they encode.</summary>
    public static Quality Measure(byte[] rgba, byte[] blocks, int width, int height, ParallelOptions? options = null)
    {
        var blocksX = (width + 3) / 4;
        var blocksY = (height + 3) / 4;
        // Per block row: squared error, channel samples, smooth blocks, smooth blocks that band, pixels that glow.
        var rows = new (double Squared, long Samples, long Smooth, long Banding, long Glowing)[blocksY];
        Parallel.For(0, blocksY, options ?? new ParallelOptions(), by =>
        {
            Span<byte> decoded = stackalloc byte[64];
            double squared = 0;
            long samples = 0, smooth = 0, banding = 0, glowing = 0;
            for (var bx = 0; bx < blocksX; bx++)
            {
                Bc3.DecodeBlock(blocks.AsSpan((by * blocksX + bx) * Bc3.BlockBytes, Bc3.BlockBytes), decoded);
                var visible = false;
                int worst = 0, range = 0, blockSquared = 0, blockGlowing = 0;
                Span<int> lo = [255, 255, 255, 255];
                Span<int> hi = [0, 0, 0, 0];
                for (var y = 0; y < 4; y++)
                {
                    var sy = Math.Min(by * 4 + y, height - 1);
                    for (var x = 0; x < 4; x++)
                    {
                        var from = (sy * width + Math.Min(bx * 4 + x, width - 1)) * 4;
                        var at = (y * 4 + x) * 4;
                        if (rgba[from + 3] != 0) visible = true;
                        if (Math.Max(decoded[at], Math.Max(decoded[at + 1], decoded[at + 2])) > decoded[at + 3] + GlowStep) blockGlowing++;
                        for (var k = 0; k < 4; k++)
                        {
                            int source = rgba[from + k], d = decoded[at + k] - source;
                            worst = Math.Max(worst, Math.Abs(d));
                            blockSquared += d * d;
                            lo[k] = Math.Min(lo[k], source);
                            hi[k] = Math.Max(hi[k], source);
                        }
                    }
                }
                if (!visible) continue;
                squared += blockSquared;
                glowing += blockGlowing;
                samples += 64;
                for (var k = 0; k < 4; k++) range = Math.Max(range, hi[k] - lo[k]);
                if (range > SmoothRange) continue;
                smooth++;
                if (worst > BandStep) banding++;
            }
            rows[by] = (squared, samples, smooth, banding, glowing);
        });
        double total = 0;
        long count = 0, smoothBlocks = 0, bandingBlocks = 0, glowingPixels = 0;
        foreach (var r in rows)
        {
            total += r.Squared;
            count += r.Samples;
            smoothBlocks += r.Smooth;
            bandingBlocks += r.Banding;
            glowingPixels += r.Glowing;
        }
        var mse = count == 0 ? 0 : total / count;
        var psnr = mse <= 1e-9 ? 99 : 10 * Math.Log10(255.0 * 255 / mse);
        return new Quality(psnr, smoothBlocks == 0 ? 0 : (double)bandingBlocks / smoothBlocks, count == 0 ? 0 : glowingPixels * 4.0 / count);
    }
}
