using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// A ranking's entries as read, already in rank order, answering reads while its <see cref="RankingIndex"/> is still
/// being built: a page is a slice, a player's rank a scan (milliseconds at a million entries, for the moment the
/// build takes). Nothing is written to it; writes wait for the index.
/// </summary>
public sealed class RankedList(IReadOnlyList<RankEntryRecord> entriesInOrder) : IRankingIndex
{
    public ValueTask<int> CountAsync() => ValueTask.FromResult(entriesInOrder.Count);

    public ValueTask<RankEntryRecord?> EntryAsync(string gamerInDate) =>
        ValueTask.FromResult(PositionOf(gamerInDate) is var i and >= 0 ? entriesInOrder[i] : null);

    public ValueTask<RankedEntry?> FindAsync(string gamerInDate) =>
        ValueTask.FromResult(PositionOf(gamerInDate) is var i and >= 0 ? Ranked(i) : null);

    public ValueTask<List<RankedEntry>> PageAsync(int offset, int limit)
    {
        var page = new List<RankedEntry>();
        for (var i = Math.Max(0, offset); i < entriesInOrder.Count && page.Count < limit; i++) page.Add(Ranked(i));
        return ValueTask.FromResult(page);
    }

    public ValueTask ApplyAsync(RankEntryRecord entry) => throw new InvalidOperationException("a ranking still loading takes no writes");

    public ValueTask RemoveAsync(string gamerInDate) => throw new InvalidOperationException("a ranking still loading takes no writes");

    RankedEntry Ranked(int i)
    {
        var e = entriesInOrder[i];
        return new RankedEntry(i + 1, e.GamerInDate, e.Score, e.RankInfo);
    }

    int PositionOf(string gamerInDate)
    {
        for (var i = 0; i < entriesInOrder.Count; i++)
            if (string.Equals(entriesInOrder[i].GamerInDate, gamerInDate, StringComparison.Ordinal)) return i;
        return -1;
    }
}
