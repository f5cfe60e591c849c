/*
 * Times row updates against a temporary SQLite database at 64 and 256 writers and prints a
 * Markdown table of the results. For each writer count, Run builds a database, then passes two
 * write delegates in turn to Measure, which drives the writers in closed loops and returns rate,
 * percentiles and failures for Print. The store is disposed before the second pass opens its own
 * connections, so the two paths never compete for the file.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// The two ways to share one SQLite file among many writers, side by side on the same rows: the server's single
/// writer (a bounded queue, callers await, one commit per gathered batch) and short transactions of their own, each
/// waiting on SQLite's lock with busy_timeout (the design before it). Row updates only, no HTTP.
/// </summary>
public static class WritePathLoad
{
    public static void Run(double seconds, int rows)
    {
        Console.WriteLine("| writers | write path | updates/s | p50 ms | p99 ms | failed |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var writers in new[] { 64, 256 })
        {
            var folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
            RankingLoad.Create(folder, rows);
            var file = Path.Combine(folder, "quillofarm.db");
            try
            {
                using (var store = new SqliteGameStore(file))
                {
                    var exp = PlayerTable.Find("Exp")!;
                    // Writer w always updates row w % rows: with 100 rows, writers 5 and 105 share
                    // row 5.
                    Print(writers, "single writer", Measure(writers, seconds, (w, n) =>
                        store.UpdateRowAsync(RankingLoad.Player(w % rows), RankingLoad.Row(w % rows),
                            new Dictionary<ColumnSpec, CellValue> { [exp] = CellValue.OfInteger(n) }, DateTimeOffset.UtcNow)));
                }
                // DefaultTimeout is in seconds: a statement that finds the database locked is
                // retried that long, then throws SqliteException, which Measure counts as failed.
                var cs = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
                // The SQLite calls block, so Task.Run supplies the task Measure awaits; the
                // measured latency includes any wait for a pool thread.
                Print(writers, "own transactions, busy_timeout", Measure(writers, seconds, (w, n) => Task.Run(() =>
                {
                    using var c = new SqliteConnection(cs);
                    c.Open();
                    using var tx = c.BeginTransaction();
                    using var cmd = c.CreateCommand();
                    cmd.Transaction = tx;
                    cmd.CommandText = "UPDATE kg_data SET \"Exp\" = $e, updated_at = $t WHERE in_date = $k AND owner = $o";
                    cmd.Parameters.AddWithValue("$e", n);
                    cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToString("O"));
                    cmd.Parameters.AddWithValue("$k", RankingLoad.Row(w % rows));
                    cmd.Parameters.AddWithValue("$o", RankingLoad.Player(w % rows));
                    var changed = cmd.ExecuteNonQuery() == 1;
                    tx.Commit();
                    return changed;
                })));
            }
            finally
            {
                // Pooled connections keep the file open after their disposal, which can make
                // deleting the folder fail on Windows.
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    static void Print(int writers, string path, (double Rate, double P50, double P99, int Failed) f) =>
        Console.WriteLine($"| {writers} | {path} | {f.Rate:N0} | {f.P50:F2} | {f.P99:F2} | {f.Failed} |");

    static (double, double, double, int) Measure(int writers, double seconds, Func<int, int, Task<bool>> write)
    {
        var latencies = Enumerable.Range(0, writers).Select(_ => new List<double>()).ToArray();
        var failed = 0;
        var clock = Stopwatch.StartNew();
        // The extra half second is warm-up, so the counted window is about as long as the seconds
        // the rate is divided by.
        var stopAt = TimeSpan.FromSeconds(seconds + 0.5);
        Task.WaitAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            for (var n = 0; clock.Elapsed < stopAt; n++)
            {
                var t0 = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await write(w, n);
                }
                catch (Exception e) when (e is SqliteException or StoreBusyException)
                {
                    ok = false;
                }
                // Writes that finish during warm-up are dropped, failures included.
                if (clock.Elapsed.TotalSeconds < 0.5) continue;
                // Each writer adds only to its own list, so no lock is needed; the failure count
                // is shared, hence Interlocked.
                if (ok) latencies[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                else Interlocked.Increment(ref failed);
            }
        })).ToArray());
        var sorted = latencies.SelectMany(l => l).Order().ToArray();
        // With 150 samples, At(0.99) truncates 148.5 and reads index 148; with no successful write
        // it gives NaN.
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return (sorted.Length / seconds, At(0.5), At(0.99), failed);
    }
}
