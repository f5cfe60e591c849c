using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The order of one active ranking: in this process's memory, or in Redis shared by every node (hence asynchronous:
/// a blocked thread per Redis call starves the pool that completes them).
/// </summary>
public interface IRankingIndex
{
    ValueTask<int> CountAsync();

    /// <summary>The player's stored entry as last applied, for the score rules.</summary>
    ValueTask<RankEntryRecord?> EntryAsync(string gamerInDate);

    ValueTask<RankedEntry?> FindAsync(string gamerInDate);

    ValueTask<List<RankedEntry>> PageAsync(int offset, int limit);

    /// <summary>Applies an entry as the store returned it; an entry that ranks below the one held is ignored.</summary>
    ValueTask ApplyAsync(RankEntryRecord entry);

    /// <summary>Takes a player out of the ranking (the row was deleted).</summary>
    ValueTask RemoveAsync(string gamerInDate);
}
