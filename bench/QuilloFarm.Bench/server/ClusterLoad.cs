using Npgsql;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Operator;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;
using StackExchange.Redis;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Submissions and own-rank reads over HTTP, side by side in one run: SQLite on one node, PostgreSQL + Redis on one
/// node, two such nodes sharing the load, and raw Redis ZREVRANK on a sorted set of the same size. The ranking is
/// made in SQLite and copied with the migration. Beside each shape: a trivial call (GET /v1/time) through the same
/// node or balancer, for what HTTP itself costs, and the cores each process kept busy. Every node is a server process of its own, as a cluster runs them:
/// nodes inside this process would share its threads and collector with each other and with the load. Needs QUILLOFARM_TEST_POSTGRES and QUILLOFARM_TEST_REDIS
/// (tools/shared-services.sh); bench/cluster-load.sh sets them up.
/// "dotnet run -c Release --project bench/QuilloFarm.Bench -- cluster-load [seconds] [entries]"
/// </summary>
public static class ClusterLoad
{
    public const string Argument = "cluster-load";

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4;
        var size = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        var postgres = Environment.GetEnvironmentVariable("QUILLOFARM_TEST_POSTGRES") ?? throw new InvalidOperationException("QUILLOFARM_TEST_POSTGRES is not set");
        var redisAddress = Environment.GetEnvironmentVariable("QUILLOFARM_TEST_REDIS") ?? throw new InvalidOperationException("QUILLOFARM_TEST_REDIS is not set");
        var pgPort = new NpgsqlConnectionStringBuilder(postgres).Port;
        var redisPort = redisAddress[(redisAddress.LastIndexOf(':') + 1)..];
        int[] PostgresPids() => ProcessCpu.WithCommandLine($"-p {pgPort} ");
        int[] RedisPids() => ProcessCpu.WithCommandLine($"redis-server 127.0.0.1:{redisPort}");
        // QUILLOFARM_BENCH_PIN: cores per node. Each node then runs on cores of its own, and PostgreSQL
        // (QUILLOFARM_BENCH_PIN_POSTGRES cores, 5 unless set), Redis (1), nginx (2) and the load on theirs.
        var pins = Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_PIN") is { Length: > 0 } perNode
            ? CpuSets.Plan(Int(perNode), Int(Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_PIN_POSTGRES") ?? "5"), 2)
            : null;
        if (pins is not null)
        {
            CpuSets.Pin(pins.Postgres, ProcessCpu.WithChildren(PostgresPids()));
            CpuSets.Pin(pins.Redis, RedisPids());
            CpuSets.Pin(pins.Load, [Environment.ProcessId]);
        }
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        var ranking = RankingLoad.Create(data, size);
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(postgres))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        var shared = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 64 }.ConnectionString;
        var prefix = schema + ":";
        var copy = System.Diagnostics.Stopwatch.StartNew();
        if (!StoreMigration.Run(Path.Combine(data, ServerCore.DatabaseFileName), shared, redisAddress, prefix, TextWriter.Null))
            throw new InvalidOperationException("the copy into PostgreSQL did not verify");
        Console.WriteLine($"copied {size:N0} entries into PostgreSQL in {copy.Elapsed.TotalSeconds:F0} s");
        var siteKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        string[] onShared = ["--store", "postgres", "--postgres", shared, "--redis", redisAddress, "--redisPrefix", prefix, "--SiteKey", siteKey];
        using var redis = ConnectionMultiplexer.Connect(redisAddress);
        var db = redis.GetDatabase();
        ServerLoad.FillRedis(db, size);
        // QUILLOFARM_BENCH_SHAPES: which rows to run ("sqlite,one,split,nginx" unless set).
        var wanted = (Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_SHAPES") ?? "sqlite,one,split,nginx").Split(',');
        using var sqlite = wanted.Contains("sqlite") ? NodeProcess.Start(null, data, pins?.NodeA) : null;
        using var a = NodeProcess.Start(null, Path.Combine(folder, "a"), pins?.NodeA, onShared);
        using var b = NodeProcess.Start(null, Path.Combine(folder, "b"), pins?.NodeB, onShared);
        var balancer = Balancer.Start(Path.Combine(folder, "nginx"), [a.BaseUrl, b.BaseUrl], pins?.Nginx);
        // QUILLOFARM_BENCH_BEFORE_SERVER: another build's QuilloFarm.Server.dll (an earlier commit's), run as two more
        // nodes on the same installation (and the same cores), so before and after are measured in one run, turn about.
        var before = Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_BEFORE_SERVER") is { Length: > 0 } dll ? dll : null;
        using var a0 = before is null ? null : NodeProcess.Start(before, Path.Combine(folder, "a0"), pins?.NodeA, onShared);
        using var b0 = before is null ? null : NodeProcess.Start(before, Path.Combine(folder, "b0"), pins?.NodeB, onShared);
        var balancer0 = a0 is null || b0 is null ? null : Balancer.Start(Path.Combine(folder, "nginx0"), [a0.BaseUrl, b0.BaseUrl], pins?.Nginx);
        try
        {
            // Each node loads the ranking (into memory or into Redis) before the clock starts.
            foreach (var node in new[] { sqlite, a, b, a0, b0 })
                if (node is not null) ServerLoad.Warm(node.BaseUrl, ranking.Uuid);
            if (pins is not null)
            {
                Console.WriteLine("CPU sets (cores as the kernel holds them for each process):");
                Console.WriteLine($"  node A {CpuSets.Of(a.Pid)}{(a0 is null ? "" : $" (before: {CpuSets.Of(a0.Pid)})")}, node B {CpuSets.Of(b.Pid)}{(b0 is null ? "" : $" (before: {CpuSets.Of(b0.Pid)})")}{(sqlite is null ? "" : $", SQLite node {CpuSets.Of(sqlite.Pid)}")}");
                Console.WriteLine($"  PostgreSQL {string.Join(" ", ProcessCpu.WithChildren(PostgresPids()).Select(CpuSets.Of).Distinct())}, Redis {string.Join(" ", RedisPids().Select(CpuSets.Of).Distinct())}, " +
                    $"nginx {(balancer is null ? "-" : string.Join(" ", ProcessCpu.WithChildren([balancer.MasterPid]).Select(CpuSets.Of).Distinct()))}, load {CpuSets.Of(Environment.ProcessId)}");
            }
            // QUILLOFARM_BENCH_CONNECTIONS: the calls in flight at once, a table each (64 and 256 unless set). One
            // node must be kept busy for a second to show what it adds: below that the figure is the round trips'
            // latency, not the capacity.
            var counts = (Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_CONNECTIONS") ?? "64,256").Split(',').Select(Int).ToArray();
            // QUILLOFARM_BENCH_KINDS: which calls to time ("submit,own-rank,time" unless set).
            var kinds = (Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_KINDS") ?? "submit,own-rank,time").Split(',');
            var shapes = new List<(string Name, string[] Urls, NodeProcess[] Nodes, Balancer? Front)>();
            if (sqlite is not null) shapes.Add(("SQLite, one node", [sqlite.BaseUrl], [sqlite], null));
            if (wanted.Contains("one"))
            {
                if (a0 is not null) shapes.Add(("before: PostgreSQL + Redis, one node", [a0.BaseUrl], [a0], null));
                shapes.Add(("PostgreSQL + Redis, one node", [a.BaseUrl], [a], null));
            }
            if (wanted.Contains("split"))
            {
                if (a0 is not null && b0 is not null) shapes.Add(("before: two nodes, load split by the client", [a0.BaseUrl, b0.BaseUrl], [a0, b0], null));
                shapes.Add(("PostgreSQL + Redis, two nodes, load split by the client", [a.BaseUrl, b.BaseUrl], [a, b], null));
            }
            if (wanted.Contains("nginx"))
            {
                if (balancer0 is not null) shapes.Add(("before: two nodes behind nginx", [balancer0.Url], [a0!, b0!], balancer0));
                if (balancer is not null) shapes.Add(("PostgreSQL + Redis, two nodes behind nginx", [balancer.Url], [a, b], balancer));
            }
            // The node's own rank script, run from the load: what Redis does for an own-rank call, without HTTP.
            var script = RedisRankingIndex.OpenAsync(db, prefix, ranking.Uuid, () => []).GetAwaiter().GetResult();
            var marks = new SharedState.Revocations(db, prefix);
            // QUILLOFARM_BENCH_ROUNDS: each shape measured that many times, every shape once per round, so the noise of
            // a shared machine falls on all of them alike; a row gives the median round of its shape.
            var rounds = Int(Environment.GetEnvironmentVariable("QUILLOFARM_BENCH_ROUNDS") ?? "1");
            var none = new ServerLoad.Figures(double.NaN, double.NaN, double.NaN, 0);
            foreach (var connections in counts)
            {
                var measured = shapes.Select(_ => new List<(ServerLoad.Figures Submit, string SubmitCpu, ServerLoad.Figures Rank, string RankCpu, ServerLoad.Figures Trivial)>()).ToArray();
                var rawRounds = new List<(ServerLoad.Figures Zadd, ServerLoad.Figures Rank, string Cpu, ServerLoad.Figures Script)>();
                for (var round = 0; round < rounds; round++)
                {
                    for (var i = 0; i < shapes.Count; i++)
                    {
                        var shape = shapes[i];
                        // Cores kept busy per process while the shape ran: each node, the balancer, the services and
                        // the load itself; with CPU sets, beside the size of each one's set.
                        var cpu = new ProcessCpu([
                            .. shape.Nodes.Select(n => (n == a || n == a0 ? "node A" : n == b || n == b0 ? "node B" : "node", (Func<int[]>)(() => [n.Pid]), true, pins?.NodeA.Length ?? 0)),
                            ("nginx", () => shape.Front is null ? [] : [shape.Front.MasterPid], true, shape.Front is null ? 0 : pins?.Nginx.Length ?? 0),
                            ("PostgreSQL", PostgresPids, true, pins?.Postgres.Length ?? 0),
                            ("Redis", RedisPids, false, pins?.Redis.Length ?? 0),
                            ("load", () => [Environment.ProcessId], false, pins?.Load.Length ?? 0)]);
                        string Timed(string kind, out ServerLoad.Figures figures)
                        {
                            if (!kinds.Contains(kind))
                            {
                                figures = none;
                                return "";
                            }
                            cpu.Start();
                            figures = ServerLoad.RunServer(shape.Urls, ranking.Uuid, connections, kind, seconds)[kind];
                            return cpu.Stop();
                        }
                        var submitCpu = Timed("submit", out var submit);
                        var rankCpu = Timed("own-rank", out var rank);
                        // The same calls in flight on an endpoint that asks no store: what HTTP itself costs here.
                        Timed("time", out var trivial);
                        measured[i].Add((submit, submitCpu, rank, rankCpu, trivial));
                    }
                    var cpuRedis = new ProcessCpu(("Redis", RedisPids, false, pins?.Redis.Length ?? 0), ("load", () => [Environment.ProcessId], false, pins?.Load.Length ?? 0));
                    cpuRedis.Start();
                    var raw = ServerLoad.RunRedis(db, size, connections, "own-rank", seconds)["own-rank"];
                    var rawCpu = cpuRedis.Stop();
                    var players = Math.Min(connections, RankingLoad.MaxSessions);
                    var markKeys = Enumerable.Range(0, players).Select(p => marks.Key(QuilloFarm.Server.Security.Tokens.HashToken(RankingLoad.Token(p)))).ToArray();
                    var scripted = ServerLoad.Measure(connections, "own-rank", seconds, async (w, _) =>
                        (await script.FindUnlessMarkedAsync(RankingLoad.Player(w % players), markKeys[w % players])).Entry is not null)["own-rank"];
                    rawRounds.Add((kinds.Contains("submit") ? ServerLoad.RunRedis(db, size, connections, "submit", seconds)["submit"] : none, raw, rawCpu, scripted));
                }
                Console.WriteLine();
                Console.WriteLine($"| {size:N0} entries, {connections} connections{(rounds > 1 ? $", median of {rounds} rounds" : "")} | submissions/s | submit p50 ms | submit p99 ms | own-rank/s | own-rank p50 ms | own-rank p99 ms | GET /v1/time/s | p50 ms | cores busy, submissions | cores busy, own rank |");
                Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
                for (var i = 0; i < shapes.Count; i++)
                {
                    var m = measured[i];
                    var submit = Median(m, r => r.Submit.OpsPerSecond);
                    var rank = Median(m, r => -r.Rank.P50);
                    var trivial = Median(m, r => -r.Trivial.P50);
                    Console.WriteLine($"| {shapes[i].Name} | {submit.Submit} | {rank.Rank} | {trivial.Trivial.OpsPerSecond:N0} | {trivial.Trivial.P50:F2} | {submit.SubmitCpu} | {rank.RankCpu} |");
                }
                var rawRank = Median(rawRounds, r => -r.Rank.P50);
                Console.WriteLine($"| raw Redis ZADD / ZREVRANK | {Median(rawRounds, r => r.Zadd.OpsPerSecond).Zadd} | {rawRank.Rank} | | | | {rawRank.Cpu} |");
                Console.WriteLine($"| raw Redis, the node's own-rank script | | | | {Median(rawRounds, r => -r.Script.P50).Script} | | | | |");
                Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            }
        }
        finally
        {
            balancer?.Dispose();
            balancer0?.Dispose();
            foreach (var s in new[] { b0, a0, b, a, sqlite }) s?.Dispose();
            db.KeyDelete([ServerLoad.Key(size), ServerLoad.RowKey(size)]);
            Directory.Delete(folder, recursive: true);
        }
    }

    static int Int(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    // The middle round by the figure given (its other figures with it).
    static T Median<T>(List<T> rounds, Func<T, double> by) => rounds.OrderBy(by).ElementAt(rounds.Count / 2);
}

/// <summary>A server node started as the operator starts one, with the limits meant for one player's game lifted.</summary>
sealed class NodeProcess : IDisposable
{
    readonly System.Diagnostics.Process _process;

    NodeProcess(System.Diagnostics.Process process, string url)
    {
        _process = process;
        BaseUrl = url;
    }

    public string BaseUrl { get; }
    public int Pid => _process.Id;

    /// <param name="dll">the server to run; null for this build's</param>
    /// <param name="cpus">the cores it runs on (taskset); null for any</param>
    public static NodeProcess Start(string? dll, string data, int[]? cpus, params string[] more)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(cpus is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // taskset runs dotnet in its own process: the pid stays the node's.
        string[] args = [.. cpus is null ? Array.Empty<string>() : ["-c", CpuSets.List(cpus), "dotnet"], dll ?? typeof(ServerApp).Assembly.Location, "--data", data, "--urls", "http://127.0.0.1:0", "--PasswordIterations", "1000",
            "--SubmissionsPerMinute", $"{int.MaxValue}", "--RowWritesPerMinute", $"{int.MaxValue}", "--LogLimitPerAccount", $"{int.MaxValue}", .. more];
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        var process = System.Diagnostics.Process.Start(psi)!;
        var found = new TaskCompletionSource<string>();
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            const string Marker = "Now listening on: ";
            if (e.Data is { } line && line.Contains(Marker, StringComparison.Ordinal))
                found.TrySetResult(line[(line.IndexOf(Marker, StringComparison.Ordinal) + Marker.Length)..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!found.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("a node did not start: " + string.Join(" / ", errors));
        }
        return new NodeProcess(process, found.Task.Result);
    }

    int _disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}

/// <summary>nginx in front of the nodes, as tools/cluster.sh sets it up; null (that row left out) without nginx.</summary>
sealed class Balancer : IDisposable
{
    readonly string _folder;
    public string Url { get; }

    public int MasterPid => int.Parse(File.ReadAllText(Path.Combine(_folder, "nginx.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    Balancer(string folder, string url)
    {
        _folder = folder;
        Url = url;
    }

    /// <param name="cpus">the cores its workers run on, one worker each; null for any</param>
    public static Balancer? Start(string folder, string[] nodes, int[]? cpus)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        if (nginx is null)
        {
            Console.WriteLine("nginx is not installed: the balancer's row is left out");
            return null;
        }
        Directory.CreateDirectory(folder);
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var upstream = string.Concat(nodes.Select(n => $"    server {new Uri(n).Authority};\n"));
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            daemon on;
            worker_processes {{(cpus is null ? "auto" : cpus.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))}};
            events { worker_connections 8192; }
            http {
              access_log off;
              client_body_temp_path {{folder}}/body;
              proxy_temp_path {{folder}}/proxy;
              # Connections kept open both ways for as many requests as come: past the idle pool nginx would open (and
              # close) a connection to a node per request, which costs more than the request.
              keepalive_requests 1000000;
              upstream nodes {
            {{upstream}}    keepalive 1024;
                keepalive_requests 1000000;
              }
              server {
                listen 127.0.0.1:{{port}};
                location / {
                  proxy_pass http://nodes;
                  proxy_http_version 1.1;
                  proxy_set_header Connection "";
                }
              }
            }
            """);
        using var p = cpus is null
            ? System.Diagnostics.Process.Start(nginx, ["-c", Path.Combine(folder, "nginx.conf"), "-p", folder])
            : System.Diagnostics.Process.Start("taskset", ["-c", CpuSets.List(cpus), nginx, "-c", Path.Combine(folder, "nginx.conf"), "-p", folder]);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("nginx did not start; see " + Path.Combine(folder, "error.log"));
        return new Balancer(folder, $"http://127.0.0.1:{port}");
    }

    public void Dispose()
    {
        var pid = Path.Combine(_folder, "nginx.pid");
        if (!File.Exists(pid)) return;
        using var master = System.Diagnostics.Process.GetProcessById(int.Parse(File.ReadAllText(pid).Trim(), System.Globalization.CultureInfo.InvariantCulture));
        // Killing only the master leaves its workers running, holding the port.
        master.Kill(entireProcessTree: true);
        master.WaitForExit();
    }
}
