/*
 * Checks the sounds of the shared game art for length, loudness and looping, and the SoundClip
 * type for its WAV output and its refusal of partial frames. The art comes from a collection
 * fixture, while the last two tests build their own small clips. Effects and music go through the
 * same loudness check.
 */
using QuilloFarm.Art.Sound;

namespace QuilloFarm.Art.Tests;

[Collection(GameArtCollection.Name)]
public sealed class SoundTests(GameArtFixture fixture)
{
    public static TheoryData<string> Effects => new()
    {
        "cutSheep_effect", "shop_upgrade_success", "Level_up", "Pop_Up", "Pop_Up_Close", "Negative_3", "Positive_Action",
        "Negative_Action", "Lock_Picking", "Digging_Dirt", "Dissemination", "Water_Spray_2", "Harvest", "Affection",
        "Filling_Water_2", "Collect_Item", "Flower_Pick", "Flower_Sell_Success", "Flower_Sell_Failed", "default",
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_and_never_clips(string name)
    {
        var clip = fixture.Art.GetSound(name);
        Assert.NotNull(clip);
        Assert.False(clip.Loop);
        Assert.InRange(clip.Duration.TotalSeconds, 0.1, 3.0);
        AssertAudibleWithoutClipping(clip);
    }

    [Fact]
    public void The_music_is_a_seamless_loop_of_at_least_thirty_seconds()
    {
        var music = fixture.Art.GetSound("KelvraDaviza_bgm");
        Assert.NotNull(music);
        Assert.True(music.Loop);
        Assert.True(music.Duration.TotalSeconds >= 30, $"{music.Duration.TotalSeconds:0.0} s");
        AssertAudibleWithoutClipping(music);
        // The seam: the step from the last sample back to the first is no larger than the tune's ordinary steps.
        var s = music.Samples;
        var seam = Math.Abs(s[0] - s[^1]);
        // The largest of the first 4000 steps stands for the tune's normal movement; a bigger jump
        // at the seam could be heard as a click.
        var typical = Enumerable.Range(1, 4000).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"seam step {seam}, largest step near the start {typical}");
    }

    [Fact]
    public void A_clip_writes_a_wav_file_that_carries_its_format_and_samples()
    {
        var clip = new SoundClip("t", [0, 1000, -1000, short.MaxValue], 22050, 2, false);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // Four 16-bit samples make 8 data bytes. They start at byte 44, so the fourth sample lies
        // at 44 + 3 × 2 = 50.
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 50));
    }

    [Fact]
    public void A_clip_that_ends_inside_a_frame_is_refused()
    {
        // Three samples over two channels are one and a half frames.
        var e = Assert.Throws<ArgumentException>(() => new SoundClip("odd", [1, 2, 3], 44100, 2, false));
        Assert.Contains("odd", e.Message);
    }

    private static void AssertAudibleWithoutClipping(SoundClip clip)
    {
        // Widening to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart in 16 bits.
        var peak = clip.Samples.Max(v => Math.Abs((int)v));
        var rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
        // The limit is about 31128 of 32767, which leaves some headroom below full scale.
        Assert.True(peak < short.MaxValue * 0.95, $"{clip.Name} peaks at {peak}");
        Assert.True(rms > 300, $"{clip.Name} is nearly silent (rms {rms:0})");
    }
}
