using System.Collections.Concurrent;
using System.Threading.Channels;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The five rankings of the season: their definitions live in the store, their order in memory. Submissions go
/// through one writer that commits whatever has queued up in one transaction and then applies it to the indexes,
/// so the store and the indexes see submissions in the same order.
/// </summary>
public sealed class RankingService : IDisposable
{
    public static readonly string[] Titles = ["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"];
    const int MaxBatch = 512;

    readonly IGameStore _store;
    readonly ConcurrentDictionary<string, Lazy<RankingIndex>> _indexes = new(StringComparer.Ordinal);
    readonly Channel<(ScoreWrite Write, TaskCompletionSource<ScoreWriteResult> Done)> _queue =
        Channel.CreateUnbounded<(ScoreWrite, TaskCompletionSource<ScoreWriteResult>)>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task _writer;

    public RankingService(IGameStore store)
    {
        _store = store;
        _writer = Task.Run(WriteLoopAsync);
    }

    readonly ConcurrentDictionary<string, RankingDef> _defs = new(StringComparer.Ordinal);

    /// <summary>A ranking by uuid, of any season; cached, as only its active flag ever changes and no caller reads it here.</summary>
    public RankingDef? Find(string uuid)
    {
        if (_defs.TryGetValue(uuid, out var def)) return def;
        def = _store.FindRanking(uuid);
        if (def is not null) _defs[uuid] = def;
        return def;
    }

    /// <summary>Builds the indexes of the active rankings now instead of at their first use.</summary>
    public void Warm()
    {
        foreach (var r in _store.ListRankings(activeOnly: true)) IndexOf(r.Uuid);
    }

    public RankingIndex IndexOf(string uuid) =>
        _indexes.GetOrAdd(uuid, u => new Lazy<RankingIndex>(() => RankingIndex.Load(_store.ReadEntries(u)))).Value;

    /// <summary>Drops a deleted account from the rankings in memory; the store's entries are already gone.</summary>
    public void Forget(string gamerInDate)
    {
        foreach (var lazy in _indexes.Values)
        {
            if (!lazy.IsValueCreated) continue;
            var index = lazy.Value;
            lock (index.Gate) index.RemoveLocked(gamerInDate);
        }
    }

    /// <summary>Creates the five rankings of a new season; the old ones stay readable but leave the list.</summary>
    public IReadOnlyList<RankingDef> StartSeason(string season)
    {
        var defs = Titles.Select((t, i) => new RankingDef(Guid.NewGuid().ToString(), t, i + 1, season, true)).ToList();
        _store.StartSeason(season, defs);
        return defs;
    }

    /// <summary>Completes once the submission is committed and ranked, or has been found not to be the owner's row.</summary>
    public Task<ScoreWriteResult> SubmitAsync(ScoreWrite write)
    {
        IndexOf(write.Ranking.Uuid);
        var done = new TaskCompletionSource<ScoreWriteResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((write, done))) done.SetException(new ObjectDisposedException(nameof(RankingService)));
        return done.Task;
    }

    async Task WriteLoopAsync()
    {
        var batch = new List<(ScoreWrite Write, TaskCompletionSource<ScoreWriteResult> Done)>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                var entries = _store.WriteScores(batch.Select(b => b.Write).ToList());
                for (var i = 0; i < batch.Count; i++)
                {
                    if (entries[i] is { } entry)
                    {
                        var index = IndexOf(batch[i].Write.Ranking.Uuid);
                        lock (index.Gate) index.ApplyLocked(entry);
                    }
                }
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done.SetResult(entries[i] is null ? ScoreWriteResult.RowNotFound : ScoreWriteResult.Written);
            }
            catch (Exception e)
            {
                // Nothing of the batch was committed; each caller gets the failure.
                foreach (var b in batch) b.Done.TrySetException(e);
            }
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.GetAwaiter().GetResult();
    }
}
