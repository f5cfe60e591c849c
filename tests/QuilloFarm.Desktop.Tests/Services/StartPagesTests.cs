/*
 * Tests the list of texture pages that one start drew first, kept in a cache folder for the next.
 * Remember saves the names, and Prepare on a new instance makes the matching pages ready and
 * returns them. Each later start is played by a new StartPages on the same folder, so the names
 * can only come from the file.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Tests.Services;

public class StartPagesTests
{
    /// <summary>
    /// The pixels, four bytes each, come from a function, so the page begins unmade and IsUnmade
    /// shows whether Prepare has made it.
    /// </summary>
    private static Texture Page(string name, int side = 4) => new(name, side, side, () => new byte[side * side * 4]) { FreeAfterUpload = true };

    [Fact]
    public void The_pages_one_start_drew_first_are_made_ready_at_the_next_and_nothing_else()
    {
        using var cache = new TempFolder();
        var first = new StartPages(cache.Path);
        Assert.Empty(first.Prepare([Page("ui_sa_0")]));
        // No page is called "gone_sa_9" at the next start; such a name is simply passed over.
        first.Remember(["ui_sa_0", "bg_sa_0", "gone_sa_9"]);

        var pages = new[] { Page("ui_sa_0"), Page("ui_sa_1"), Page("bg_sa_0") };
        // Painted in code, not read from a file: its pixels cannot be made again, so it is never taken.
        var painted = new Texture("bg_sa_0", 4, 4, new byte[64]);
        var ready = new StartPages(cache.Path).Prepare([.. pages, painted]);

        Assert.Equal(["ui_sa_0", "bg_sa_0"], ready.Select(t => t.Name));
        Assert.All(ready, t => Assert.False(t.IsUnmade));
        Assert.True(pages[1].IsUnmade);
    }

    [Fact]
    public void A_start_that_drew_the_same_pages_leaves_the_file_alone_and_other_pages_replace_it()
    {
        using var cache = new TempFolder();
        new StartPages(cache.Path).Remember(["a", "b"]);
        var file = cache[StartPages.FileName];
        // An old date makes a rewrite visible: if the year is still 2020, the file was not written
        // again.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        var again = new StartPages(cache.Path);
        again.Prepare([]);
        // The same names in another order count as the same pages.
        again.Remember(["b", "a"]);
        Assert.Equal(2020, File.GetLastWriteTimeUtc(file).Year);

        again.Remember(["c"]);
        Assert.Equal(["c"], new StartPages(cache.Path).Prepare([Page("a"), Page("c")]).Select(t => t.Name));
    }

    [Fact]
    public void However_long_the_list_what_is_made_ready_stays_a_start_s_worth()
    {
        using var cache = new TempFolder();
        var many = Enumerable.Range(0, 100).Select(i => Page($"p{i}")).ToList();
        new StartPages(cache.Path).Remember(many.Select(p => p.Name).ToList());
        // These 4 × 4 pages take 64 bytes each, so the limit of 32 pages is what stops the list.
        Assert.Equal(32, new StartPages(cache.Path).Prepare(many).Count);

        // 2048² pages of 16 MB: at most 256 MB of them.
        var large = Enumerable.Range(0, 20).Select(i => Page($"p{i}", 2048)).ToList();
        // Here the memory limit stops it first: 256 / 16 gives 16 pages, fewer than the 20 offered
        // and the 32 allowed.
        Assert.Equal(16, new StartPages(cache.Path).Prepare(large).Count);
    }
}
