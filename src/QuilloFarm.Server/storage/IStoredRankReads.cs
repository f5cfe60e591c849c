namespace QuilloFarm.Server.Storage;

/// <summary>
/// A store that answers rank reads itself, from its stored entries: for the moment after a start when a ranking's
/// entries are still being read into memory (a second or two at a million entries).
/// </summary>
public interface IStoredRankReads
{
    /// <summary>Whether the ranking's entries come from a rank snapshot, read in a moment: then its reads wait for them.</summary>
    bool EntriesInSnapshot(string uuid);

    int CountEntries(string uuid);

    RankEntryRecord? FindEntry(string uuid, string gamerInDate);

    /// <summary>How many entries rank before <paramref name="entry"/>: a higher score, or the same reached earlier, or then a lower player key.</summary>
    int CountBefore(string uuid, RankEntryRecord entry);

    /// <summary>Up to <paramref name="limit"/> entries in rank order from position <paramref name="offset"/>.</summary>
    IReadOnlyList<RankEntryRecord> ReadPage(string uuid, int offset, int limit);
}
