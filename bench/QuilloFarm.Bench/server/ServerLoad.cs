using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using QuilloFarm.Server.Hosting;
using StackExchange.Redis;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Concurrent load against the real server on loopback: score submissions, row updates and own-rank reads, each
/// alone and all three mixed, at several connection counts and ranking sizes, with throughput and p50/p99 latency;
/// beside the same shapes against Redis (ZADD, HSET, ZREVRANK) over one pipelined connection. Also the server's
/// start over a large ranking: until it listens, and until the ranking is loaded.
/// "dotnet run -c Release --project bench/QuilloFarm.Bench -- server-load [seconds]"; bench/server-vs-redis.sh runs it.
/// </summary>
public static class ServerLoad
{
    public const string Argument = "server-load";

    // QUILLOFARM_BENCH_SIZES / _CONNECTIONS ("10000,1000000") narrow a run while working on one shape.
    static readonly int[] Sizes = Setting("QUILLOFARM_BENCH_SIZES") ?? [10_000, 1_000_000];
    static readonly int[] Connections = Setting("QUILLOFARM_BENCH_CONNECTIONS") ?? [64, 256];

    static int[]? Setting(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } text
            ? text.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray()
            : null;
    static readonly string[] Shapes = ["submit", "update", "own-rank", "mixed"];
    const double WarmUpSeconds = 2;
    // QUILLOFARM_BENCH_SHAPES ("mixed") likewise.
    static readonly string[] RunShapes = Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_SHAPES") is { Length: > 0 } shapes ? shapes.Split(',') : Shapes;

    /// <summary>Limits meant for one player's game, lifted: here a thousand players share a few clients.</summary>
    public static void Unlimited(ServerSettings s)
    {
        s.SubmissionsPerMinute = int.MaxValue;
        s.RowWritesPerMinute = int.MaxValue;
        s.LogLimitPerAccount = int.MaxValue;
        s.PasswordIterations = 1000;
    }

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var redisAddress = Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_REDIS");
        using var redis = redisAddress is null ? null : ConnectionMultiplexer.Connect(redisAddress);
        // CPU per call is the whole process's (the server and its load), over all of a shape's calls: on a busy machine
        // it moves far less than the rates do.
        Console.WriteLine($"| entries | connections | shape | server ops/s | server p50 ms | server p99 ms | redis ops/s | redis p50 ms | redis p99 ms | process CPU µs per server call |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        var starts = new List<string>();
        var warmed = false;
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
            var data = Path.Combine(folder, "data");
            var ranking = RankingLoad.Create(data, size);
            var server = TimedStart(data, ranking.Uuid, size, "first start, ranks read from the database", starts);
            var db = redis?.GetDatabase();
            if (db is not null) FillRedis(db, size);
            WaitForIndex(server.BaseUrl, ranking.Uuid);
            try
            {
                if (!warmed)
                {
                    // A new process runs its first seconds in unoptimised code (tiered JIT), which timed the first
                    // size at about half its steady rate: one untimed round of every shape first, server and Redis.
                    foreach (var shape in RunShapes)
                    {
                        RunServer(server.BaseUrl, ranking.Uuid, Connections[0], shape, WarmUpSeconds);
                        if (db is not null) RunRedis(db, size, Connections[0], shape, WarmUpSeconds);
                    }
                    warmed = true;
                }
                foreach (var connections in Connections)
                    foreach (var shape in RunShapes)
                    {
                        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                        var s = RunServer(server.BaseUrl, ranking.Uuid, connections, shape, seconds);
                        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                        // The warm-up half second's calls are not counted among the rates: near enough for a ratio.
                        var perCall = cpu.TotalMicroseconds / (s.Values.Sum(f => f.OpsPerSecond) * (seconds + 0.5));
                        var r = db is null ? null : RunRedis(db, size, connections, shape, seconds);
                        foreach (var (kind, figures) in s)
                            Console.WriteLine($"| {size:N0} | {connections} | {(shape == "mixed" ? "mixed: " + kind : kind)} | {figures} | {r?[kind].ToString() ?? "– | – | –"} | {perCall:F0} |");
                    }
            }
            finally
            {
                // A clean stop leaves the rank snapshot; the next start reads it.
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
                server = TimedStart(data, ranking.Uuid, size, "restart, ranks read from the snapshot", starts);
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
                db?.KeyDelete([Key(size), RowKey(size)]);
                Directory.Delete(folder, recursive: true);
            }
        }
        Console.WriteLine();
        WritePathLoad.Run(seconds, 10_000);
        Console.WriteLine();
        Console.WriteLine("| entries | start | until listening | until the ranking answered |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var line in starts) Console.WriteLine(line);
    }

    static EmbeddedServer TimedStart(string data, string uuid, int size, string what, List<string> starts)
    {
        var clock = Stopwatch.StartNew();
        var server = EmbeddedServer.StartAsync(data, Unlimited).GetAwaiter().GetResult();
        var listening = clock.Elapsed;
        using (var probe = Client(server.BaseUrl, 1))
        {
            probe.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", RankingLoad.Token(0));
            probe.GetStringAsync("/v1/rankings/me?uuid=" + uuid).GetAwaiter().GetResult();
        }
        starts.Add($"| {size:N0} | {what} | {listening.TotalMilliseconds:F0} ms | {clock.Elapsed.TotalMilliseconds:F0} ms |");
        return server;
    }

    /// <summary>One own-rank read, answered: the node has its ranking loaded before any timing starts.</summary>
    internal static void Warm(string baseUrl, string uuid)
    {
        using var probe = Client(baseUrl, 1);
        probe.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", RankingLoad.Token(0));
        probe.GetStringAsync("/v1/rankings/me?uuid=" + uuid).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits until a submission is answered: reads are answered from the database at once after a start, but
    /// submissions wait for the ranking's index, which at a million entries takes a few seconds on a busy machine
    /// and would otherwise be timed as the first shape's throughput.
    /// </summary>
    static void WaitForIndex(string baseUrl, string uuid)
    {
        using var probe = Client(baseUrl, 1);
        using var m = Request(HttpMethod.Put, "/v1/rankings/score?uuid=" + uuid,
            $"{{\"table\":\"KG_Data\",\"inDate\":\"{RankingLoad.Row(0)}\",\"values\":{{\"Score_1\":{RankingLoad.Score(0)},\"RankInfo\":\"1|BENCH|10\"}}}}");
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RankingLoad.Token(0));
        probe.Send(m).EnsureSuccessStatusCode();
    }

    internal sealed record Figures(double OpsPerSecond, double P50, double P99, int Refused)
    {
        public override string ToString() =>
            $"{OpsPerSecond:N0}{(Refused > 0 ? $" ({Refused} refused)" : "")} | {P50:F2} | {P99:F2}";
    }

    static HttpClient Client(string baseUrl, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };

    static Dictionary<string, Figures> RunServer(string baseUrl, string uuid, int connections, string shape, double seconds) =>
        RunServer([baseUrl], uuid, connections, shape, seconds);

    /// <summary>The load spread over several nodes: worker w calls node w mod n.</summary>
    internal static Dictionary<string, Figures> RunServer(string[] baseUrls, string uuid, int connections, string shape, double seconds)
    {
        var clients = baseUrls.Select(u => Client(u, connections)).ToArray();
        try
        {
            return RunServer(clients, uuid, connections, shape, seconds);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    static Dictionary<string, Figures> RunServer(HttpClient[] clients, string uuid, int connections, string shape, double seconds)
    {
        var players = Math.Min(connections, RankingLoad.MaxSessions);
        var scores = Enumerable.Range(0, players).Select(RankingLoad.Score).ToArray();
        return Measure(connections, shape, seconds, async (worker, kind) =>
        {
            var p = worker % players;
            using var m = kind switch
            {
                "submit" => Request(HttpMethod.Put, "/v1/rankings/score?uuid=" + uuid,
                    $"{{\"table\":\"KG_Data\",\"inDate\":\"{RankingLoad.Row(p)}\",\"values\":{{\"Score_1\":{++scores[p]},\"RankInfo\":\"1|BENCH|10\"}}}}"),
                "update" => Request(HttpMethod.Put, "/v1/tables/KG_Data/rows/" + RankingLoad.Row(p),
                    "{\"values\":{\"Exp\":" + scores[p] + ",\"FieldInfo\":\"0|7|3|0|0/1|7|3|0|0/2|2|0|0|0\",\"TotalPlaySec\":12.5}}"),
                "time" => Request(HttpMethod.Get, "/v1/time", null),
                _ => Request(HttpMethod.Get, "/v1/rankings/me?uuid=" + uuid, null),
            };
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RankingLoad.Token(p));
            using var r = await clients[worker % clients.Length].SendAsync(m);
            return r.IsSuccessStatusCode;
        });
    }

    static HttpRequestMessage Request(HttpMethod method, string path, string? json) =>
        new(method, path) { Content = json is null ? null : new StringContent(json, Encoding.UTF8, "application/json") };

    internal static RedisKey Key(int size) => "bench:load:ranking:" + size;
    internal static RedisKey RowKey(int size) => "bench:load:rows:" + size;

    internal static void FillRedis(IDatabase db, int size)
    {
        db.KeyDelete([Key(size), RowKey(size)]);
        for (var start = 0; start < size; start += 10_000)
            db.SortedSetAdd(Key(size), Enumerable.Range(start, Math.Min(10_000, size - start))
                .Select(i => new SortedSetEntry(RankingLoad.Player(i), RankingLoad.Score(i))).ToArray());
    }

    internal static Dictionary<string, Figures> RunRedis(IDatabase db, int size, int connections, string shape, double seconds)
    {
        var players = Math.Min(connections, RankingLoad.MaxSessions);
        var scores = Enumerable.Range(0, players).Select(RankingLoad.Score).ToArray();
        return Measure(connections, shape, seconds, async (worker, kind) =>
        {
            var p = worker % players;
            switch (kind)
            {
                case "submit":
                    await db.SortedSetAddAsync(Key(size), RankingLoad.Player(p), ++scores[p]);
                    break;
                case "update":
                    await db.HashSetAsync(RowKey(size), RankingLoad.Row(p), "{\"Exp\":" + scores[p] + ",\"FieldInfo\":\"0|7|3|0|0/1|7|3|0|0/2|2|0|0|0\"}");
                    break;
                default:
                    await db.SortedSetRankAsync(Key(size), RankingLoad.Player(p), Order.Descending);
                    break;
            }
            return true;
        });
    }

    /// <summary>
    /// <paramref name="connections"/> workers calling in a loop for the time given, figures per kind of call; "mixed"
    /// gives each kind a third of the workers.
    /// </summary>
    internal static Dictionary<string, Figures> Measure(int connections, string shape, double seconds, Func<int, string, Task<bool>> call)
    {
        var kinds = Enumerable.Range(0, connections).Select(w => shape == "mixed" ? Shapes[w % 3] : shape).ToArray();
        var latencies = kinds.Select(_ => new List<double>()).ToArray();
        var refused = new int[connections];
        var warm = Stopwatch.StartNew();
        var stopAt = TimeSpan.FromSeconds(seconds + 0.5);
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            while (warm.Elapsed < stopAt)
            {
                var t0 = Stopwatch.GetTimestamp();
                var ok = await call(w, kinds[w]);
                if (warm.Elapsed.TotalSeconds < 0.5) continue;
                if (ok) latencies[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                else refused[w]++;
            }
        })).ToArray();
        Task.WaitAll(workers);
        var result = new Dictionary<string, Figures>();
        foreach (var kind in kinds.Distinct())
        {
            var mine = Enumerable.Range(0, connections).Where(w => kinds[w] == kind).ToList();
            var sorted = mine.SelectMany(w => latencies[w]).Order().ToArray();
            double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            result[kind] = new Figures(sorted.Length / seconds, At(0.5), At(0.99), mine.Sum(w => refused[w]));
        }
        return result;
    }
}
