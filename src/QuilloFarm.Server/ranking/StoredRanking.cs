using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// A ranking answered by the store's own queries while its entries are read from the database for the index: a
/// player's rank is a count over the ranking's stored entries (a scan: about a hundred milliseconds at a million
/// entries, against about two seconds for the whole read and sort). Nothing is written to it; writes wait for the index.
/// </summary>
public sealed class StoredRanking(IStoredRankReads store, string uuid) : IRankingIndex
{
    // A scan holds its thread: a few at once answer the first readers, and those beyond wait for the index, which
    // answers them all in microseconds once built, rather than queue for scans.
    readonly SemaphoreSlim _scans = new(Math.Max(1, Environment.ProcessorCount / 4));

    /// <summary>The index being built from the entries, for the reads that find every scan taken.</summary>
    public Task<IRankingIndex>? Built { get; set; }

    public ValueTask<int> CountAsync() => ScanAsync(() => store.CountEntries(uuid), index => index.CountAsync());

    public ValueTask<RankEntryRecord?> EntryAsync(string gamerInDate) => ValueTask.FromResult(store.FindEntry(uuid, gamerInDate));

    public ValueTask<RankedEntry?> FindAsync(string gamerInDate) =>
        ScanAsync(() => store.FindEntry(uuid, gamerInDate) is { } e
            ? new RankedEntry(store.CountBefore(uuid, e) + 1, gamerInDate, e.Score, e.RankInfo)
            : null, index => index.FindAsync(gamerInDate));

    public ValueTask<List<RankedEntry>> PageAsync(int offset, int limit)
    {
        var from = Math.Max(0, offset);
        return ScanAsync(() => (limit <= 0 ? [] : store.ReadPage(uuid, from, limit)).Select((e, i) => new RankedEntry(from + i + 1, e.GamerInDate, e.Score, e.RankInfo)).ToList(),
            index => index.PageAsync(offset, limit));
    }

    async ValueTask<T> ScanAsync<T>(Func<T> scan, Func<IRankingIndex, ValueTask<T>> fromIndex)
    {
        if (!_scans.Wait(0))
        {
            if (Built is { } built) return await fromIndex(await built);
            await _scans.WaitAsync();
        }
        try
        {
            return scan();
        }
        finally
        {
            _scans.Release();
        }
    }

    public ValueTask ApplyAsync(RankEntryRecord entry) => throw new InvalidOperationException("a ranking still loading takes no writes");

    public ValueTask RemoveAsync(string gamerInDate) => throw new InvalidOperationException("a ranking still loading takes no writes");
}
