using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The in-memory order of one ranking, rebuilt from the store. The store stays the source of truth: a submission
/// is written there first and only then applied here, under the same lock, so both see submissions in one order.
/// </summary>
public sealed class RankingIndex : IRankingIndex
{
    readonly OrderStatisticTree<RankKey> _order;
    readonly Dictionary<string, (RankKey Key, string RankInfo)> _byPlayer;

    RankingIndex(OrderStatisticTree<RankKey> order, Dictionary<string, (RankKey Key, string RankInfo)> byPlayer)
    {
        _order = order;
        _byPlayer = byPlayer;
    }

    public object Gate { get; } = new();

    public int Count
    {
        get { lock (Gate) return _byPlayer.Count; }
    }

    /// <summary>Builds the index from entries already in rank order, in linear time.</summary>
    public static RankingIndex Load(IEnumerable<RankEntryRecord> entriesInOrder)
    {
        var entries = entriesInOrder as IReadOnlyList<RankEntryRecord> ?? entriesInOrder.ToList();
        var keys = new RankKey[entries.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var e = entries[i];
            keys[i] = new RankKey(e.Score, e.ReachedAt, e.GamerInDate);
            if (i > 0 && keys[i - 1].CompareTo(keys[i]) >= 0) throw new ArgumentException("entries are not in rank order");
        }
        // The order and the players' map need nothing of each other: built side by side.
        var order = Task.Run(() => new OrderStatisticTree<RankKey>(keys));
        var byPlayer = new Dictionary<string, (RankKey Key, string RankInfo)>(keys.Length, StringComparer.Ordinal);
        for (var i = 0; i < keys.Length; i++) byPlayer[keys[i].GamerInDate] = (keys[i], entries[i].RankInfo);
        return new RankingIndex(order.GetAwaiter().GetResult(), byPlayer);
    }

    /// <summary>The player's stored entry as last applied, for the score rules.</summary>
    public RankEntryRecord? Entry(string gamerInDate)
    {
        lock (Gate)
            return _byPlayer.TryGetValue(gamerInDate, out var e) ? new RankEntryRecord(gamerInDate, e.Key.Score, e.RankInfo, e.Key.ReachedAt) : null;
    }

    /// <summary>Takes a player out of the ranking (the row was deleted).</summary>
    public void Remove(string gamerInDate)
    {
        lock (Gate)
            if (_byPlayer.Remove(gamerInDate, out var old)) _order.Remove(old.Key);
    }

    ValueTask<int> IRankingIndex.CountAsync() => ValueTask.FromResult(Count);
    ValueTask<RankEntryRecord?> IRankingIndex.EntryAsync(string gamerInDate) => ValueTask.FromResult(Entry(gamerInDate));
    ValueTask<RankedEntry?> IRankingIndex.FindAsync(string gamerInDate) => ValueTask.FromResult(Find(gamerInDate));
    ValueTask<List<RankedEntry>> IRankingIndex.PageAsync(int offset, int limit) => ValueTask.FromResult(Page(offset, limit));

    ValueTask IRankingIndex.RemoveAsync(string gamerInDate)
    {
        Remove(gamerInDate);
        return ValueTask.CompletedTask;
    }

    ValueTask IRankingIndex.ApplyAsync(RankEntryRecord e)
    {
        lock (Gate) ApplyLocked(e);
        return ValueTask.CompletedTask;
    }

    /// <summary>Applies a stored entry; the caller holds <see cref="Gate"/>.</summary>
    public void ApplyLocked(RankEntryRecord e)
    {
        if (_byPlayer.TryGetValue(e.GamerInDate, out var old)) _order.Remove(old.Key);
        var key = new RankKey(e.Score, e.ReachedAt, e.GamerInDate);
        _order.Add(key);
        _byPlayer[e.GamerInDate] = (key, e.RankInfo);
    }

    public RankedEntry? Find(string gamerInDate)
    {
        lock (Gate)
        {
            if (!_byPlayer.TryGetValue(gamerInDate, out var e)) return null;
            return new RankedEntry(_order.CountBefore(e.Key) + 1, gamerInDate, e.Key.Score, e.RankInfo);
        }
    }

    public List<RankedEntry> Page(int offset, int limit)
    {
        lock (Gate)
        {
            var keys = _order.Range(offset, limit);
            var page = new List<RankedEntry>(keys.Count);
            for (var i = 0; i < keys.Count; i++)
                page.Add(new RankedEntry(offset + i + 1, keys[i].GamerInDate, keys[i].Score, _byPlayer[keys[i].GamerInDate].RankInfo));
            return page;
        }
    }
}
