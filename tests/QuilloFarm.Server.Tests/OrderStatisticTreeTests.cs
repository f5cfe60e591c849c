using QuilloFarm.Server.Ranking;

namespace QuilloFarm.Server.Tests;

public sealed class OrderStatisticTreeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    public void Positions_and_pages_match_a_sorted_list_under_random_inserts_and_removals(int builtFromSorted)
    {
        var random = new Random(7);
        // Scores below 50 and times below 5 make ties frequent, so the name often decides the
        // order. The names are unique, which keeps keys from repeating. The list is sorted before
        // it goes to the constructor, which is given its elements in order.
        var model = Enumerable.Range(0, builtFromSorted).Select(i => new RankKey(random.Next(50), random.Next(5), "s" + i)).Order().ToList();
        var tree = new OrderStatisticTree<RankKey>(model);
        Assert.Equal(model, tree.Range(0, model.Count));
        for (var step = 0; step < 5000; step++)
        {
            if (model.Count > 0 && random.Next(3) == 0)
            {
                var victim = model[random.Next(model.Count)];
                Assert.True(tree.Remove(victim));
                model.Remove(victim);
            }
            else
            {
                var key = new RankKey(random.Next(50), random.Next(5), "p" + step);
                tree.Add(key);
                // The model appends at the end and is out of order from here on. That is harmless
                // for picking and removing, and it is sorted once before the comparisons.
                model.Add(key);
            }
        }
        model.Sort();
        Assert.Equal(model.Count, tree.Count);
        // In a sorted list of distinct keys, the number of keys before an element is its index.
        for (var i = 0; i < model.Count; i += 37) Assert.Equal(i, tree.CountBefore(model[i]));
        Assert.Equal(model, tree.Range(0, model.Count));
        Assert.Equal(model.Skip(100).Take(50), tree.Range(100, 50));
        // A page that runs past the end is cut short: 50 are asked for and the last 3 come back.
        Assert.Equal(model.Skip(model.Count - 3), tree.Range(model.Count - 3, 50));
        Assert.Empty(tree.Range(model.Count, 10));
        Assert.False(tree.Remove(new RankKey(-1, 0, "absent")));
    }

    [Fact]
    public void Batches_applied_to_the_index_leave_each_player_latest_entry_in_rank_order()
    {
        var random = new Random(3);
        var index = RankingIndex.Load([]);
        var latest = new Dictionary<string, QuilloFarm.Server.Storage.RankEntryRecord>();
        for (var round = 0; round < 300; round++)
        {
            var batch = new List<QuilloFarm.Server.Storage.RankEntryRecord?>();
            for (var n = random.Next(1, 12); n > 0; n--)
            {
                // With 40 players and up to 11 entries in a batch, a player can appear twice in
                // one batch. The later entry must win, as it does in the dictionary, which is
                // updated in the same order.
                var player = "p" + random.Next(40);
                var info = "1|R" + round + "|" + n;
                // A row not found is null; a score that did not rise keeps its key and changes only the rank info.
                var e = random.Next(8) == 0 ? null
                    : latest.TryGetValue(player, out var had) && random.Next(2) == 0 ? had with { RankInfo = info }
                    : new QuilloFarm.Server.Storage.RankEntryRecord(player, (latest.GetValueOrDefault(player)?.Score ?? 0) + random.Next(1, 4), info, random.Next(3));
                if (e is not null) latest[player] = e;
                batch.Add(e);
            }
            index.ApplyAll(batch);
        }
        // Ranks are the position plus one, so players tied on score still get different ranks. At
        // most 40 players exist, so a page of 100 holds them all.
        var expected = latest.Values.OrderByDescending(e => e.Score).ThenBy(e => e.ReachedAt).ThenBy(e => e.GamerInDate, StringComparer.Ordinal)
            .Select((e, i) => new RankedEntry(i + 1, e.GamerInDate, e.Score, e.RankInfo)).ToList();
        Assert.Equal(expected, index.Page(0, 100));
        Assert.All(expected, e => Assert.Equal(e, index.Find(e.GamerInDate)));
    }

    [Fact]
    public void Ranking_order_is_score_then_earlier_time_then_player_key()
    {
        var keys = new[]
        {
            new RankKey(10, 5, "b"), new RankKey(10, 5, "a"), new RankKey(10, 1, "z"), new RankKey(20, 9, "y"),
        };
        // The score of 20 leads despite its late time, then time 1 beats time 5 among the tens,
        // and a comes before b where both are equal.
        Assert.Equal([keys[3], keys[2], keys[1], keys[0]], keys.Order());
    }

    [Fact]
    public async Task While_the_index_is_built_the_store_and_then_the_entries_in_order_answer_every_read_as_the_index_will()
    {
        var random = new Random(11);
        var entries = Enumerable.Range(0, 500)
            .Select(i => new QuilloFarm.Server.Storage.RankEntryRecord("g" + i, random.Next(40), "1|P" + i + "|2", random.Next(3)))
            .OrderByDescending(e => e.Score).ThenBy(e => e.ReachedAt).ThenBy(e => e.GamerInDate, StringComparer.Ordinal).ToList();
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var store = StoreHolding(Path.Combine(folder, "quillofarm.db"), "r1", entries);
            // The store sorts what it reads: the same order, ties included.
            Assert.Equal(entries, store.ReadEntries("r1").ToList());
            IRankingIndex index = RankingIndex.Load(entries);
            // First the store's own answers, then the entries as read.
            foreach (var loading in new IRankingIndex[] { new StoredRanking(store, "r1"), new RankedList(entries) })
            {
                Assert.Equal(await index.CountAsync(), await loading.CountAsync());
                // Covers players from the front and the back of the ranking and one who is not in
                // it, for whom the answers must agree as well.
                foreach (var player in new[] { "g0", "g17", "g499", entries[0].GamerInDate, entries[^1].GamerInDate, "nobody" })
                {
                    Assert.Equal(await index.FindAsync(player), await loading.FindAsync(player));
                    Assert.Equal(await index.EntryAsync(player), await loading.EntryAsync(player));
                }
                // A page at the start, one cut to five entries at the end, one just past the 500
                // entries and a single entry from the middle.
                foreach (var (offset, limit) in new[] { (0, 10), (495, 10), (500, 10), (123, 1) })
                    Assert.Equal(await index.PageAsync(offset, limit), await loading.PageAsync(offset, limit));
            }
            // Many readers at once: those beyond the store's few scans are answered by the index being built.
            var crowded = new StoredRanking(store, "r1") { Built = Task.FromResult(index) };
            var players = Enumerable.Range(0, 64).Select(i => entries[i * 7].GamerInDate).ToList();
            // Task.Run starts the lookups on pool threads so that they can overlap. WhenAll keeps
            // the order of the players, which lets the answers be compared one by one.
            var answers = await Task.WhenAll(players.Select(p => Task.Run(async () => await crowded.FindAsync(p))));
            Assert.Equal(await Task.WhenAll(players.Select(async p => await index.FindAsync(p))), answers);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A store whose ranking <paramref name="uuid"/> holds exactly these entries, written straight into its file.</summary>
    static QuilloFarm.Server.Storage.SqliteGameStore StoreHolding(string file, string uuid, IEnumerable<QuilloFarm.Server.Storage.RankEntryRecord> entries)
    {
        // Opening and disposing a store first creates the file that the raw writes need. The
        // entries are written while no store is open, and the caller must dispose the store that
        // is returned.
        new QuilloFarm.Server.Storage.SqliteGameStore(file).Dispose();
        RawSqlite.Write(file, run => RawSqlite.Ranking(run, uuid, entries));
        return new QuilloFarm.Server.Storage.SqliteGameStore(file);
    }
}
