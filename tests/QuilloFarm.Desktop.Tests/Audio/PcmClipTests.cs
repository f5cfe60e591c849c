/*
 * Checks the arithmetic and validation of PcmClip: frames and duration from interleaved samples,
 * the byte order of its output, and the refusal of unplayable formats.
 */
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Tests.Audio;

public class PcmClipTests
{
    [Fact]
    public void Stereo_frames_and_duration_count_pairs_of_samples()
    {
        var clip = new PcmClip("s", 8000, 2, new short[16000]);
        Assert.Equal(8000, clip.FrameCount);
        Assert.Equal(TimeSpan.FromSeconds(1), clip.Duration);
    }

    [Fact]
    public void Samples_become_little_endian_bytes()
    {
        var clip = new PcmClip("s", 8000, 1, [0x1234, -2]);
        // -2 is 0xFFFE in 16 bits, so its low byte FE comes first.
        Assert.Equal(new byte[] { 0x34, 0x12, 0xFE, 0xFF }, clip.ToLittleEndianBytes());
    }

    /// <summary>
    /// Each row breaks one rule: 3 channels with 6 samples would still be two whole frames, and
    /// 7999 and 48001 lie just outside the accepted rates.
    /// </summary>
    [Theory]
    [InlineData(8000, 3, 6, "channels")]
    [InlineData(7999, 1, 6, "sample rate")]
    [InlineData(48001, 1, 6, "sample rate")]
    [InlineData(8000, 2, 5, "whole 2-channel frames")]
    [InlineData(8000, 1, 0, "whole 1-channel frames")]
    public void Clips_that_cannot_be_played_are_refused_naming_the_clip(int rate, int channels, int samples, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new PcmClip("boom", rate, channels, new short[samples]));
        Assert.Contains("boom", e.Message);
        Assert.Contains(message, e.Message);
    }
}
