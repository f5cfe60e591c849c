/*
 * Loads a small art library on three painter threads and checks that every sprite is painted
 * there, at a lower priority than the test's own thread. The paint callbacks record their thread's
 * name and niceness in a shared bag, which is read after art.Painting has completed.
 */
using System.Collections.Concurrent;
using System.Numerics;
using QuilloFarm.Art.Atlases;

namespace QuilloFarm.Art.Tests;

public sealed class PaintingThreadsTests
{
    [Fact]
    public async Task Art_loaded_on_the_painters_is_painted_on_them_below_the_other_threads_priority()
    {
        using var cache = new TempFolder();
        var painters = new PaintingThreads(3);
        var seen = new ConcurrentBag<(string? Thread, int Nice)>();
        SpriteRecipe Recipe(string name, string group) => new(name, 20, 20, Vector2.Zero, _ =>
        {
            seen.Add((Thread.CurrentThread.Name, OwnNiceness()));
            Thread.Sleep(2);
        }) { Group = group };
        var content = new ArtContent([
            new AtlasRecipe("a_sa", Enumerable.Range(0, 24).Select(i => Recipe($"a{i}", i % 2 == 0 ? "" : "later")).ToList()),
            new AtlasRecipe("b_sa", Enumerable.Range(0, 24).Select(i => Recipe($"b{i}", "first")).ToList()),
        ], []);

        // Passing the painters as the scheduler makes Load itself start on a painter thread.
        var art = await Task.Factory.StartNew(() => ArtLibrary.Load(cache.Path, content, withSounds: false, paintFirst: g => g == "first"),
            CancellationToken.None, TaskCreationOptions.DenyChildAttach, painters);
        await art.Painting;

        Assert.Equal(48, seen.Count);
        Assert.All(seen, s => Assert.StartsWith("Painter ", s.Thread));
        // A higher niceness means a lower priority on Linux; elsewhere OwnNiceness returns 0 and
        // there is nothing to compare.
        if (OperatingSystem.IsLinux()) Assert.All(seen, s => Assert.True(s.Nice > OwnNiceness(), $"a painter runs at niceness {s.Nice}"));
    }

    // The niceness of the calling thread, from its own status line (the 19th field; the command in brackets may hold spaces).
    private static int OwnNiceness()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // Two characters past the last bracket the text starts at field 3, so index 16 is field
        // 19.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }
}
