/*
 * Drives the ranking service directly with 64 and then 256 concurrent submitters for each ranking
 * size, and prints a table row per round. Each size gets its own temporary database, whose index
 * is loaded before the first round. Measure runs the workers and turns their latencies into a rate
 * and percentiles; Run supplies the call that each worker repeats.
 */
using System.Diagnostics;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Score submissions through the ranking service straight into the store, without HTTP: the rules, the one writer
/// and the index applied after each commit, which is what bounds submissions at a million entries. Each submitter
/// raises its own player's score by one, in a loop.
/// "dotnet run -c Release --project bench/QuilloFarm.Bench -- score-path [seconds] [entries,...]".
/// </summary>
public static class ScorePathLoad
{
    public const string Argument = "score-path";

    public static void Run(double seconds, IEnumerable<int> sizes)
    {
        Console.WriteLine("| entries | submitters | submissions/s | p50 ms | p99 ms | refused |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            var folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
            var ranking = RankingLoad.Create(folder, size);
            try
            {
                using var store = new SqliteGameStore(Path.Combine(folder, "quillofarm.db"));
                using var rankings = new RankingService(store, new ScoreRules(store, 1000, TimeSpan.FromMinutes(5)), 100_000, TimeSpan.FromSeconds(1));
                // The index loaded before timing.
                rankings.IndexOfAsync(ranking)!.GetAwaiter().GetResult();
                foreach (var submitters in new[] { 64, 256 })
                {
                    // Each worker touches only its own slot and awaits one call before the next,
                    // so the increments need no lock.
                    var scores = Enumerable.Range(0, submitters).Select(RankingLoad.Score).ToArray();
                    // Any outcome other than Written counts as refused.
                    var f = Measure(submitters, seconds, async w =>
                        await rankings.SubmitAsync(new ScoreWrite(RankingLoad.Player(w), RankingLoad.Row(w), ranking, ++scores[w], "1|BENCH|10", DateTimeOffset.UtcNow))
                            == ScoreOutcome.Written);
                    Console.WriteLine($"| {size:N0} | {submitters} | {f.Rate:N0} | {f.P50:F2} | {f.P99:F2} | {f.Refused} |");
                }
            }
            finally
            {
                // The service and store are already disposed when this runs, but pooled
                // connections may still hold the database file open, which can make the delete
                // fail.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Runs every worker in a closed loop for half a second of warm-up plus the time asked, and
    /// counts only calls that finish after the warm-up.
    /// </summary>
    static (double Rate, double P50, double P99, int Refused) Measure(int workers, double seconds, Func<int, Task<bool>> call)
    {
        // A list and a counter per worker let them record without locking; they are merged once
        // all have stopped.
        var latencies = Enumerable.Range(0, workers).Select(_ => new List<double>()).ToArray();
        var refused = new int[workers];
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            while (clock.Elapsed.TotalSeconds < seconds + 0.5)
            {
                var t0 = Stopwatch.GetTimestamp();
                var ok = await call(w);
                if (clock.Elapsed.TotalSeconds < 0.5) continue;
                if (ok) latencies[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                else refused[w]++;
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var sorted = latencies.SelectMany(l => l).Order().ToArray();
        // Picks the sample at q times the count, rounded down: of 250 samples, p50 is index 125
        // and p99 index 247. The cap keeps the index in range, and no samples give NaN.
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        // Refused calls are left out of both rate and latencies.
        return (sorted.Length / seconds, At(0.5), At(0.99), refused.Sum());
    }
}
