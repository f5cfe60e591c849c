using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The in-memory order of one ranking, rebuilt from the store. The store stays the source of truth: a submission
/// is written there first and only then applied here, under the same lock, so both see submissions in one order.
/// </summary>
public sealed class RankingIndex
{
    readonly OrderStatisticTree<RankKey> _order = new();
    readonly Dictionary<string, (RankKey Key, string RankInfo)> _byPlayer = new(StringComparer.Ordinal);

    public object Gate { get; } = new();

    public int Count
    {
        get { lock (Gate) return _byPlayer.Count; }
    }

    public static RankingIndex Load(IEnumerable<RankEntryRecord> entries)
    {
        var index = new RankingIndex();
        foreach (var e in entries) index.ApplyLocked(e);
        return index;
    }

    /// <summary>Applies a stored entry; the caller holds <see cref="Gate"/>.</summary>
    public void ApplyLocked(RankEntryRecord e)
    {
        if (_byPlayer.TryGetValue(e.GamerInDate, out var old)) _order.Remove(old.Key);
        var key = new RankKey(e.Score, e.ReachedAt, e.GamerInDate);
        _order.Add(key);
        _byPlayer[e.GamerInDate] = (key, e.RankInfo);
    }

    /// <summary>Drops a deleted account's entry; the caller holds <see cref="Gate"/>.</summary>
    public void RemoveLocked(string gamerInDate)
    {
        if (_byPlayer.Remove(gamerInDate, out var old)) _order.Remove(old.Key);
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
