/*
 * Compares rank lookups and score writes in the server's own ranking service with the same
 * operations on a Redis sorted set. Each side has its own setup, bound to its benchmarks by name,
 * and both load the same players and scores from RankingLoad. The benchmarks then draw players
 * from one stepping sequence and add a growing bump to each submitted score. Submissions are timed
 * singly and in groups of 256 in flight. The server side runs in process, without HTTP, while
 * Redis is reached over a connection.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;
using StackExchange.Redis;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Own rank and score submission of the server's rankings beside Redis sorted sets (ZREVRANK / ZADD) holding the
/// same entries. Redis is reached at QUILLOFARM_BENCH_REDIS (default 127.0.0.1:6399); bench/server-vs-redis.sh
/// starts and stops one.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class RankingBenchmarks
{
    [Params(100_000, 1_000_000)]
    public int Entries;

    string _folder = "";
    SqliteGameStore _store = null!;
    RankingService _rankings = null!;
    RankingDef _ranking = null!;
    RankingIndex _index = null!;
    ConnectionMultiplexer? _redis;
    IDatabase _db = null!;
    RedisKey _key;
    int _next;
    long _bump;

    /// <summary>
    /// A new server benchmark must be added to this list, or it would run with the store and index
    /// still null.
    /// </summary>
    [GlobalSetup(Targets = [nameof(OwnRank_Server), nameof(Submit_Server), nameof(Submit_Server_many_in_flight)])]
    public void SetupServer()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
        _ranking = RankingLoad.Create(_folder, Entries);
        _store = new SqliteGameStore(Path.Combine(_folder, "quillofarm.db"));
        _rankings = new RankingService(_store, new ScoreRules(_store, double.MaxValue, TimeSpan.Zero), 1 << 16, TimeSpan.FromSeconds(1));
        // Waiting here loads the index before timing; the count check then stops a run over a
        // partial ranking.
        _index = _rankings.IndexOfAsync(_ranking)!.GetAwaiter().GetResult();
        if (_index.Count != Entries) throw new InvalidOperationException("the ranking did not load whole");
    }

    [GlobalSetup(Targets = [nameof(OwnRank_Redis), nameof(Submit_Redis), nameof(Submit_Redis_many_in_flight)])]
    public void SetupRedis()
    {
        _redis = ConnectionMultiplexer.Connect(Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_REDIS") ?? "127.0.0.1:6399");
        _db = _redis.GetDatabase();
        _key = "bench:ranking:" + Entries;
        // Entries left by an interrupted run would keep their raised scores or spoil the length
        // check below.
        _db.KeyDelete(_key);
        const int batch = 10_000;
        for (var start = 0; start < Entries; start += batch)
        {
            // The last batch is cut to what remains, so an entry count that is no multiple of
            // 10,000 still loads exactly.
            var entries = Enumerable.Range(start, Math.Min(batch, Entries - start))
                .Select(i => new SortedSetEntry(RankingLoad.Player(i), RankingLoad.Score(i))).ToArray();
            _db.SortedSetAdd(_key, entries);
        }
        if (_db.SortedSetLength(_key) != Entries) throw new InvalidOperationException("redis did not load whole");
    }

    /// <summary>
    /// Only one of the two setups has run, so the fields of the other side are still null or empty
    /// and each step checks first. The service goes before the store it was built on, and the
    /// folder last.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _rankings?.Dispose();
        _store?.Dispose();
        if (_redis is not null)
        {
            _db.KeyDelete(_key);
            _redis.Dispose();
        }
        if (_folder.Length > 0) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Steps through the players in a scattered but repeatable order: 7,777, 15,554 and so on, with
    /// the 13th step wrapping from 93,324 to 1,101 at 100,000 entries. The step shares no factor
    /// with either entry count, so every player comes up once before any repeats.
    /// </summary>
    int NextPlayer() => _next = (_next + 7_777) % Entries;

    [Benchmark]
    public int OwnRank_Server() => _index.Find(RankingLoad.Player(NextPlayer()))!.Rank;

    [Benchmark]
    public long? OwnRank_Redis() => _db.SortedSetRank(_key, RankingLoad.Player(NextPlayer()), Order.Descending);

    /// <summary>
    /// The bump grows with each write, so a player who comes round again gets a higher score than
    /// before. A first write goes to player 7,777 with 36,063 + 1 = 36,064.
    /// </summary>
    ScoreWrite NextWrite()
    {
        var i = NextPlayer();
        return new ScoreWrite(RankingLoad.Player(i), RankingLoad.Row(i), _ranking, RankingLoad.Score(i) + ++_bump, "1|BENCH|11", DateTimeOffset.UtcNow);
    }

    /// <summary>One submission at a time, as the score-update call makes it: row and entry committed, then ranked.</summary>
    [Benchmark]
    public ScoreOutcome Submit_Server() => _rankings.SubmitAsync(NextWrite()).GetAwaiter().GetResult();

    const int InFlight = 256;

    /// <summary>Many players submitting at once (per submission): queued submissions share one commit.</summary>
    [Benchmark(OperationsPerInvoke = InFlight)]
    public void Submit_Server_many_in_flight()
    {
        var tasks = new Task<ScoreOutcome>[InFlight];
        // All submissions are started before any is waited for. NextWrite runs on this one thread,
        // so its counters need no lock.
        for (var n = 0; n < InFlight; n++) tasks[n] = _rankings.SubmitAsync(NextWrite());
        Task.WaitAll(tasks);
    }

    /// <summary>The same for Redis: pipelined ZADDs (per submission).</summary>
    [Benchmark(OperationsPerInvoke = InFlight)]
    public void Submit_Redis_many_in_flight()
    {
        var tasks = new Task<bool>[InFlight];
        for (var n = 0; n < InFlight; n++)
        {
            var i = NextPlayer();
            tasks[n] = _db.SortedSetAddAsync(_key, RankingLoad.Player(i), RankingLoad.Score(i) + ++_bump);
        }
        Task.WaitAll(tasks);
    }

    /// <summary>
    /// The member already exists, so this moves an entry rather than adding one, and the call
    /// returns false.
    /// </summary>
    [Benchmark]
    public bool Submit_Redis()
    {
        var i = NextPlayer();
        return _db.SortedSetAdd(_key, RankingLoad.Player(i), RankingLoad.Score(i) + ++_bump);
    }
}
