using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// A ranking answered by the store's own queries while its entries are read from the database for the index: a
/// player's rank is a count over the ranking's stored entries (a scan: about a hundred milliseconds at a million
/// entries, against about two seconds for the whole read and sort). Nothing is written to it; writes wait for the index.
/// </summary>
public sealed class StoredRanking(IStoredRankReads store, string uuid) : IRankingIndex
{
    public ValueTask<int> CountAsync() => ValueTask.FromResult(store.CountEntries(uuid));

    public ValueTask<RankEntryRecord?> EntryAsync(string gamerInDate) => ValueTask.FromResult(store.FindEntry(uuid, gamerInDate));

    public ValueTask<RankedEntry?> FindAsync(string gamerInDate) =>
        ValueTask.FromResult(store.FindEntry(uuid, gamerInDate) is { } e
            ? new RankedEntry(store.CountBefore(uuid, e) + 1, gamerInDate, e.Score, e.RankInfo)
            : null);

    public ValueTask<List<RankedEntry>> PageAsync(int offset, int limit)
    {
        var from = Math.Max(0, offset);
        var entries = limit <= 0 ? [] : store.ReadPage(uuid, from, limit);
        return ValueTask.FromResult(entries.Select((e, i) => new RankedEntry(from + i + 1, e.GamerInDate, e.Score, e.RankInfo)).ToList());
    }

    public ValueTask ApplyAsync(RankEntryRecord entry) => throw new InvalidOperationException("a ranking still loading takes no writes");

    public ValueTask RemoveAsync(string gamerInDate) => throw new InvalidOperationException("a ranking still loading takes no writes");
}
