using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The in-memory order of one ranking, rebuilt from the store. The store stays the source of truth: a submission
/// is written there first and only then applied here, under the same lock, so both see submissions in one order.
/// Reads share the lock: at a million entries a player's rank is a few microseconds of pointer chasing, and many
/// readers queueing for one exclusive lock held up the writer thread that applies submissions.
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

    readonly ReaderWriterLockSlim _gate = new(LockRecursionPolicy.NoRecursion);

    public int Count
    {
        get
        {
            _gate.EnterReadLock();
            try
            {
                return _byPlayer.Count;
            }
            finally
            {
                _gate.ExitReadLock();
            }
        }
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
        _gate.EnterReadLock();
        try
        {
            return _byPlayer.TryGetValue(gamerInDate, out var e) ? new RankEntryRecord(gamerInDate, e.Key.Score, e.RankInfo, e.Key.ReachedAt) : null;
        }
        finally
        {
            _gate.ExitReadLock();
        }
    }

    /// <summary>Takes a player out of the ranking (the row was deleted).</summary>
    public void Remove(string gamerInDate)
    {
        _gate.EnterWriteLock();
        try
        {
            if (_byPlayer.Remove(gamerInDate, out var old)) _order.Remove(old.Key);
        }
        finally
        {
            _gate.ExitWriteLock();
        }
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
        Apply(e);
        return ValueTask.CompletedTask;
    }

    /// <summary>Applies a stored entry.</summary>
    public void Apply(RankEntryRecord e)
    {
        _gate.EnterWriteLock();
        try
        {
            ApplyLocked(e);
        }
        finally
        {
            _gate.ExitWriteLock();
        }
    }

    /// <summary>
    /// Applies a batch's stored entries in their order, null ones skipped, under one hold of the lock: with readers
    /// streaming in, taking it once per entry cost more than the entries themselves.
    /// </summary>
    public void ApplyAll(IReadOnlyList<RankEntryRecord?> entries)
    {
        _gate.EnterWriteLock();
        try
        {
            for (var i = 0; i < entries.Count; i++)
                if (entries[i] is { } e) ApplyLocked(e);
        }
        finally
        {
            _gate.ExitWriteLock();
        }
    }

    void ApplyLocked(RankEntryRecord e)
    {
        var key = new RankKey(e.Score, e.ReachedAt, e.GamerInDate);
        if (_byPlayer.TryGetValue(e.GamerInDate, out var old))
        {
            // An unchanged key (the score did not rise) keeps its place; only the rank info is new.
            if (old.Key == key)
            {
                _byPlayer[e.GamerInDate] = (old.Key, e.RankInfo);
                return;
            }
            _order.Remove(old.Key);
        }
        _order.Add(key);
        _byPlayer[e.GamerInDate] = (key, e.RankInfo);
    }

    public RankedEntry? Find(string gamerInDate)
    {
        _gate.EnterReadLock();
        try
        {
            if (!_byPlayer.TryGetValue(gamerInDate, out var e)) return null;
            return new RankedEntry(_order.CountBefore(e.Key) + 1, gamerInDate, e.Key.Score, e.RankInfo);
        }
        finally
        {
            _gate.ExitReadLock();
        }
    }

    public List<RankedEntry> Page(int offset, int limit)
    {
        _gate.EnterReadLock();
        try
        {
            var keys = _order.Range(offset, limit);
            var page = new List<RankedEntry>(keys.Count);
            for (var i = 0; i < keys.Count; i++)
                page.Add(new RankedEntry(offset + i + 1, keys[i].GamerInDate, keys[i].Score, _byPlayer[keys[i].GamerInDate].RankInfo));
            return page;
        }
        finally
        {
            _gate.ExitReadLock();
        }
    }
}
