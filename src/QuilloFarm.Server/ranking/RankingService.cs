using System.Collections.Concurrent;
using System.Threading.Channels;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The five rankings of the season: their definitions live in the store, their order in memory for the active
/// season only. Submissions go through one bounded queue whose reader checks each against the score rules in
/// arrival order and hands the accepted ones to the store as one batch; the stored entries are applied to the
/// indexes batch after batch, so the store and the indexes see submissions in the same order.
/// </summary>
public sealed class RankingService : IDisposable
{
    public static readonly string[] Titles = ["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"];
    const int MaxBatch = 512;

    readonly IGameStore _store;
    readonly ScoreRules _rules;
    readonly TimeSpan _retryAfter;
    readonly ConcurrentDictionary<string, Task<IRankingIndex>> _indexes = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, RankingDef?> _defs = new(StringComparer.Ordinal);
    readonly Channel<(ScoreWrite Write, TaskCompletionSource<ScoreOutcome> Done, HeldRead? Held)> _queue;
    readonly Task _writer;

    readonly Func<RankingDef, Task<IRankingIndex>> _load;
    // Rankings read but whose index is still being built (a second or so at a million entries after a start): first
    // the store's own answers, then the entries as read.
    readonly ConcurrentDictionary<string, IRankingIndex> _loading = new(StringComparer.Ordinal);

    /// <param name="load">builds an active ranking's index; by default in memory from the store's entries</param>
    public RankingService(IGameStore store, ScoreRules rules, int queueCapacity, TimeSpan retryAfter,
        Func<RankingDef, Task<IRankingIndex>>? load = null, bool sharedDefinitions = false)
    {
        _sharedDefinitions = sharedDefinitions;
        _store = store;
        _load = load ?? (r =>
        {
            // Until the entries are read from the database, a store that can answer reads answers them itself: its
            // count of the players ahead takes up to a few hundred milliseconds at a million entries, longer than a
            // snapshot takes to read.
            var answering = _store is IStoredRankReads stored && !stored.EntriesInSnapshot(r.Uuid) ? new StoredRanking(stored, r.Uuid) : null;
            if (answering is not null) _loading[r.Uuid] = answering;
            var built = Task.Run<IRankingIndex>(() => Build(r));
            if (answering is not null) answering.Built = built;
            return built;
        });
        IRankingIndex Build(RankingDef r)
        {
            var read = _store.ReadEntries(r.Uuid);
            var entries = read as IReadOnlyList<RankEntryRecord> ?? read.ToList();
            _loading[r.Uuid] = new RankedList(entries);
            try
            {
                return RankingIndex.Load(entries);
            }
            finally
            {
                _loading.TryRemove(r.Uuid, out _);
            }
        }
        _rules = rules;
        _retryAfter = retryAfter;
        _queue = Channel.CreateBounded<(ScoreWrite, TaskCompletionSource<ScoreOutcome>, HeldRead?)>(
            // Synchronous continuations: a submission arriving at an idle loop runs the loop on its own thread at once,
            // instead of waiting for a thread-pool thread under load.
            new BoundedChannelOptions(queueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait, AllowSynchronousContinuations = true });
        _writer = Task.Run(WriteLoopAsync);
    }

    public ScoreRules Rules => _rules;

    /// <summary>A ranking by uuid, of any season; cached until the next season starts. Unknown uuids are not cached.</summary>
    public RankingDef? Find(string uuid) => Find(uuid, out var cached) ? cached : Found(uuid, _store.FindRanking(uuid));

    /// <summary><see cref="Find"/>, reading an uncached uuid without holding a thread while the store answers.</summary>
    public ValueTask<RankingDef?> FindAsync(string uuid)
    {
        var known = Find(uuid, out var cached);
        return known ? new(cached) : ReadAsync();

        async ValueTask<RankingDef?> ReadAsync() => Found(uuid, await _store.FindRankingAsync(uuid));
    }

    bool Find(string uuid, out RankingDef? def)
    {
        // Another node may start a season: shared definitions are read again every few seconds, by one refresh in
        // the background. Clearing them instead sent every call in flight to the database at once, each blocking a
        // thread-pool thread, and under load the pool starved for tens of seconds.
        if (_sharedDefinitions && Environment.TickCount64 - _defsReadAt > 2000 && Interlocked.Exchange(ref _refreshing, 1) == 0)
        {
            _defsReadAt = Environment.TickCount64;
            _ = Task.Run(RefreshDefinitionsAsync);
        }
        return _defs.TryGetValue(uuid, out def);
    }

    RankingDef? Found(string uuid, RankingDef? def)
    {
        if (def is not null && _defs.Count < 1000) _defs[uuid] = def;
        if (def is { Active: false }) _indexes.TryRemove(uuid, out _);
        return def;
    }

    readonly bool _sharedDefinitions;
    long _defsReadAt = Environment.TickCount64;
    int _refreshing;

    // Asked without holding a thread: a node of two cores has only a couple of pool threads to spare.
    async Task RefreshDefinitionsAsync()
    {
        try
        {
            foreach (var (uuid, held) in _defs)
            {
                var fresh = await _store.FindRankingAsync(uuid);
                // Only over the definition read: a season started here meanwhile has cleared it, and stays cleared.
                if (fresh is null) _defs.TryRemove(new KeyValuePair<string, RankingDef?>(uuid, held));
                else _defs.TryUpdate(uuid, fresh, held);
                if (fresh is not { Active: true }) _indexes.TryRemove(uuid, out _);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The database did not answer: the definitions held stay until the next refresh.
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }

    /// <summary>Starts loading the active rankings in the background; the first call that needs one waits for it.</summary>
    public void Warm()
    {
        foreach (var r in _store.ListRankings(activeOnly: true)) _ = IndexOfAsync(r);
    }

    /// <summary>The order of an active ranking; null for an old season's, which is never held in memory.</summary>
    public Task<IRankingIndex>? IndexOfAsync(RankingDef ranking)
    {
        if (!ranking.Active) return null;
        var index = _indexes.GetOrAdd(ranking.Uuid, _ => _load(ranking));
        if (!index.IsFaulted) return index;
        // A load that failed (the shared index did not answer in time) is not kept: the next call loads again.
        _indexes.TryRemove(new KeyValuePair<string, Task<IRankingIndex>>(ranking.Uuid, index));
        return _indexes.GetOrAdd(ranking.Uuid, _ => _load(ranking));
    }

    /// <summary>The order to answer reads from: the index, or while it is being built, the entries it is built from.</summary>
    public Task<IRankingIndex>? ReadableIndexAsync(RankingDef ranking)
    {
        if (IndexOfAsync(ranking) is not { } index) return null;
        return !index.IsCompleted && _loading.TryGetValue(ranking.Uuid, out var entries) ? Task.FromResult(entries) : index;
    }

    /// <summary>Creates the five rankings of a new season with its charts and state in one transaction; the old ones leave memory.</summary>
    public async Task<IReadOnlyList<RankingDef>> StartSeasonAsync(string season, IReadOnlyList<(string Chart, string RowsJson)> charts,
        IReadOnlyDictionary<string, string> state, DateTimeOffset now)
    {
        var defs = Titles.Select((t, i) => new RankingDef(Guid.NewGuid().ToString(), t, i + 1, season, true)).ToList();
        await _store.StartSeasonAsync(new SeasonStart(season, charts, state, defs), now);
        _defs.Clear();
        _indexes.Clear();
        return defs;
    }

    /// <summary>Takes the player out of every ranking held in memory; the store has already dropped the entries.</summary>
    public async Task RemovePlayerAsync(string gamerInDate)
    {
        foreach (var index in _indexes.Values) await (await index).RemoveAsync(gamerInDate);
    }

    /// <summary>Completes once the submission is judged and, when accepted, committed and ranked.</summary>
    /// <param name="held">the player's entry as read with the request, when it was; otherwise the writer reads it</param>
    /// <exception cref="StoreBusyException">the queue is full</exception>
    public Task<ScoreOutcome> SubmitAsync(ScoreWrite write, HeldRead? held = null)
    {
        var done = new TaskCompletionSource<ScoreOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((write, done, held))) throw new StoreBusyException(_retryAfter);
        return done.Task;
    }

    /// <summary>
    /// A player's entry read from the shared index with the submission's own request, saving the writer that round
    /// trip. <see cref="Mark"/> and <see cref="Ticks"/> are taken (<see cref="BeginHeldRead"/>) before the read: the
    /// writer reads again when a batch of the player's finished here after it, or when the read is old.
    /// </summary>
    public readonly record struct HeldRead(RankEntryRecord? Entry, long Mark, long Ticks);

    /// <summary>What a <see cref="HeldRead"/> needs, taken just before its read is sent.</summary>
    public (long Mark, long Ticks) BeginHeldRead() => (Interlocked.Read(ref _finished), Environment.TickCount64);

    // How long a read with the request is trusted, and the batches finished here remembered for it.
    const long HeldReadTrusted = 30_000;
    long _finished;
    long _sweptAt;
    readonly Dictionary<(string Uuid, string Owner), (long Mark, long Ticks)> _finishedFor = new();

    // Batches handed to the store but not yet applied: the next batch is judged and queued meanwhile, and the store
    // commits each player's submissions in the order queued; they are applied to the indexes in that order too. An
    // index in memory takes the batches one after another; one over the network takes them side by side, a batch
    // waiting only for the earlier ones that hold one of its players, so the round trips of many batches overlap.
    const int MaxBatchesInFlight = 16;
    readonly SemaphoreSlim _inFlight = new(MaxBatchesInFlight);
    readonly Dictionary<(string Uuid, string Owner), RankEntryRecord> _accepted = new();
    Task _applied = Task.CompletedTask;
    readonly Dictionary<(IRankingIndex Index, string Owner), Task> _lastApplyOf = new();

    async Task WriteLoopAsync()
    {
        var batch = new List<(ScoreWrite Write, TaskCompletionSource<ScoreOutcome> Done, HeldRead? Held)>(MaxBatch);
        while (true)
        {
            // A free slot first, then whatever has queued meanwhile: while the store is busy, submissions gather into
            // one large batch instead of waiting behind many small ones.
            await _inFlight.WaitAsync();
            if (!await _queue.Reader.WaitToReadAsync()) break;
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item)) batch.Add(item);
            await QueueBatchAsync(batch);
        }
        // Every batch still in flight holds a slot; this loop holds one more.
        for (var n = 1; n < MaxBatchesInFlight; n++) await _inFlight.WaitAsync();
    }

    async Task QueueBatchAsync(List<(ScoreWrite Write, TaskCompletionSource<ScoreOutcome> Done, HeldRead? Held)> batch)
    {
        var accepted = new List<(ScoreWrite Write, TaskCompletionSource<ScoreOutcome> Done, IRankingIndex Index, RankEntryRecord? Raised)>(batch.Count);
        // Every player's entry in the index asked for at once: over the network one wait, not one per submission.
        var held = batch.Select(b => HeldEntryAsync(b.Write, b.Held)).ToList();
        // The score rules' tables, read again meanwhile when due; a batch they cannot be read for fails.
        Exception? rulesUnread = null;
        try
        {
            await _rules.RefreshAsync();
        }
        catch (Exception e)
        {
            rulesUnread = e;
        }
        for (var n = 0; n < batch.Count; n++)
        {
            var (write, done, _) = batch[n];
            try
            {
                var (index, inIndex) = await held[n];
                if (rulesUnread is not null)
                {
                    done.TrySetException(rulesUnread);
                    continue;
                }
                var key = (write.Ranking.Uuid, write.Owner);
                RankEntryRecord? previous;
                // Judged against the player's latest accepted score, even one still on its way to the store.
                lock (_accepted) previous = _accepted.GetValueOrDefault(key);
                previous ??= inIndex;
                var verdict = index is null ? ScoreVerdict.Closed : _rules.Check(write.Ranking, previous, write.Score, write.Now);
                if (verdict != ScoreVerdict.Accepted)
                {
                    done.SetResult(verdict switch
                    {
                        ScoreVerdict.NotOpenYet => ScoreOutcome.NotOpenYet,
                        ScoreVerdict.TooHigh => ScoreOutcome.TooHigh,
                        _ => ScoreOutcome.Closed,
                    });
                    continue;
                }
                RankEntryRecord? raised = null;
                if (previous is null || write.Score > previous.Score)
                {
                    raised = new RankEntryRecord(write.Owner, write.Score, write.RankInfo, write.Now.UtcTicks);
                    lock (_accepted) _accepted[key] = raised;
                }
                accepted.Add((write, done, index!, raised));
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        Task<IReadOnlyList<RankEntryRecord?>> stored;
        try
        {
            stored = accepted.Count == 0 ? Task.FromResult<IReadOnlyList<RankEntryRecord?>>([]) : _store.WriteScoresAsync(accepted.Select(a => a.Write).ToList());
        }
        catch (Exception e)
        {
            stored = Task.FromException<IReadOnlyList<RankEntryRecord?>>(e);
        }
        if (accepted.TrueForAll(a => a.Index is RankingIndex))
        {
            _applied = ApplyAsync(_applied, stored, accepted, null);
            return;
        }
        var applied = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var before = new HashSet<Task>();
        lock (_lastApplyOf)
            foreach (var a in accepted)
            {
                var key = (a.Index, a.Write.Owner);
                if (_lastApplyOf.TryGetValue(key, out var earlier) && earlier != applied.Task) before.Add(earlier);
                _lastApplyOf[key] = applied.Task;
            }
        _ = ApplyAsync(Task.WhenAll(before), stored, accepted, applied);
    }

    // The player's latest accepted entry as of now: one still on its way to the index (it leaves the in-flight set
    // only once applied), else the index's: as read with the request when no batch of the player's finished since.
    async Task<(IRankingIndex? Index, RankEntryRecord? Entry)> HeldEntryAsync(ScoreWrite write, HeldRead? withRequest)
    {
        RankEntryRecord? inFlight;
        var fresh = false;
        var key = (write.Ranking.Uuid, write.Owner);
        lock (_accepted)
        {
            inFlight = _accepted.GetValueOrDefault(key);
            if (withRequest is { } read && Environment.TickCount64 - read.Ticks < HeldReadTrusted)
                fresh = !_finishedFor.TryGetValue(key, out var finished) || finished.Mark <= read.Mark;
        }
        var index = await (IndexOfAsync(write.Ranking) ?? Task.FromResult<IRankingIndex>(null!));
        if (inFlight is not null || index is null) return (index, inFlight);
        return (index, fresh ? withRequest!.Value.Entry : await index.EntryAsync(write.Owner));
    }

    async Task ApplyAsync(Task before, Task<IReadOnlyList<RankEntryRecord?>> stored,
        List<(ScoreWrite Write, TaskCompletionSource<ScoreOutcome> Done, IRankingIndex Index, RankEntryRecord? Raised)> accepted,
        TaskCompletionSource? applied)
    {
        try
        {
            await before;
            var entries = await stored;
            // This runs on the store's writer thread, which every write waits for: an index in memory takes each
            // ranking's entries in one plain loop. One over the network has its players applied side by side, each
            // player's in order.
            if (accepted.TrueForAll(a => a.Index is RankingIndex))
            {
                foreach (var ranking in Enumerable.Range(0, accepted.Count).GroupBy(i => (RankingIndex)accepted[i].Index))
                    ranking.Key.ApplyAll(ranking.Select(i => entries[i]).ToList());
            }
            else
                await Task.WhenAll(Enumerable.Range(0, accepted.Count).GroupBy(i => (accepted[i].Index, accepted[i].Write.Owner)).Select(async player =>
                {
                    foreach (var i in player)
                        if (entries[i] is { } entry)
                            await accepted[i].Index.ApplyAsync(entry);
                }));
            for (var i = 0; i < accepted.Count; i++)
                accepted[i].Done.SetResult(entries[i] is null ? ScoreOutcome.RowNotFound : ScoreOutcome.Written);
        }
        catch (Exception e)
        {
            // Nothing of the batch was committed; each caller gets the failure.
            foreach (var a in accepted) a.Done.TrySetException(e);
        }
        finally
        {
            lock (_accepted)
            {
                foreach (var a in accepted)
                {
                    var key = (a.Write.Ranking.Uuid, a.Write.Owner);
                    if (a.Raised is not null && _accepted.TryGetValue(key, out var latest) && ReferenceEquals(latest, a.Raised)) _accepted.Remove(key);
                }
                if (applied is not null) NoteFinished(accepted.Select(a => (a.Write.Ranking.Uuid, a.Write.Owner)));
            }
            if (applied is not null)
            {
                lock (_lastApplyOf)
                    foreach (var a in accepted)
                        if (_lastApplyOf.TryGetValue((a.Index, a.Write.Owner), out var last) && last == applied.Task) _lastApplyOf.Remove((a.Index, a.Write.Owner));
                applied.SetResult();
            }
            _inFlight.Release();
        }
    }

    // Under the lock of the in-flight set, in the same step that takes the batch's entries out of it.
    void NoteFinished(IEnumerable<(string Uuid, string Owner)> keys)
    {
        var mark = Interlocked.Increment(ref _finished);
        var now = Environment.TickCount64;
        foreach (var key in keys) _finishedFor[key] = (mark, now);
        if (_finishedFor.Count < 10_000 || now - _sweptAt < 1000) return;
        _sweptAt = now;
        foreach (var (key, at) in _finishedFor)
            if (now - at.Ticks > HeldReadTrusted) _finishedFor.Remove(key);
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.GetAwaiter().GetResult();
    }
}
