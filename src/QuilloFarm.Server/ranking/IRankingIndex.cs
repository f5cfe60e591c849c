using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>The order of one active ranking: in this process's memory, or in Redis shared by every node.</summary>
public interface IRankingIndex
{
    int Count { get; }

    /// <summary>The player's stored entry as last applied, for the score rules.</summary>
    RankEntryRecord? Entry(string gamerInDate);

    RankedEntry? Find(string gamerInDate);

    List<RankedEntry> Page(int offset, int limit);

    /// <summary>Applies an entry as the store returned it; an entry that ranks below the one held is ignored.</summary>
    void Apply(RankEntryRecord entry);

    /// <summary>Takes a player out of the ranking (the row was deleted).</summary>
    void Remove(string gamerInDate);
}
