/*
 * Checks that SoundCache synthesizes clips once, reads them back from disk on later loads, and
 * recovers from a damaged file. Synthesize counts its calls, which shows whether a load really
 * came from the cache, and the log list collects what the cache reports. xUnit builds a new
 * instance for each case, so the folder, log and counter start fresh.
 */
using QuilloFarm.Art.Sound;

namespace QuilloFarm.Art.Tests;

public sealed class SoundCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private int _synthesized;

    private IReadOnlyDictionary<string, SoundClip> Synthesize()
    {
        _synthesized++;
        return new Dictionary<string, SoundClip>
        {
            ["a"] = new("a", [1, -2, 3, -4], 44100, 1, false),
            ["loop"] = new("loop", [5, 6, 7, 8], 22050, 2, true),
        };
    }

    [Fact]
    public void A_second_start_reads_the_sounds_back_unchanged()
    {
        var cache = new SoundCache(_folder.Path);
        var (first, firstCached) = cache.Load(Synthesize, _log.Add);
        var (second, secondCached) = cache.Load(Synthesize, _log.Add);

        Assert.False(firstCached);
        Assert.True(secondCached);
        Assert.Equal(1, _synthesized);
        foreach (var (name, clip) in first)
        {
            var back = second[name];
            Assert.Equal(clip.Samples, back.Samples);
            Assert.Equal((clip.SampleRate, clip.Channels, clip.Loop), (back.SampleRate, back.Channels, back.Loop));
        }
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each entry turns the bytes of a good cache file into a broken one: half its length, six
    /// unrelated bytes, or nothing.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "garbage", _ => [9, 9, 9, 9, 9, 9] },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_sound_cache_is_logged_and_synthesized_again(string what, Func<byte[], byte[]> damage)
    {
        var cache = new SoundCache(_folder.Path);
        cache.Load(Synthesize, _log.Add);
        // The file must exist before it can be damaged, hence the load just before.
        File.WriteAllBytes(cache.FilePath, damage(File.ReadAllBytes(cache.FilePath)));

        var (sounds, cached) = cache.Load(Synthesize, _log.Add);

        Assert.False(cached, what);
        // One synthesis filled the cache and the second replaced the damaged file.
        Assert.Equal(2, _synthesized);
        Assert.Equal([1, -2, 3, -4], sounds["a"].Samples);
        Assert.Contains(_log, l => l.Contains("unreadable"));
        Assert.True(cache.Load(Synthesize, _log.Add).FromCache, "the rewritten cache is used next time");
    }

    public void Dispose() => _folder.Dispose();
}
