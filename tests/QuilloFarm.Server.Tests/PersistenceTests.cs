/*
 * Checks that stored data outlives a server restart and a sudden kill. Two tests restart a
 * TestServer inside the test process and compare its answers before and after. The third runs the
 * server as a process of its own, because only that can be killed in the middle of writes, and
 * then opens the same data folder with an embedded server. Requests go through Player, whose Token
 * and InDate carry the sign-in and the row from one call to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Tests;

public sealed class PersistenceTests
{
    [Fact]
    public async Task A_restart_keeps_rows_entries_ranks_charts_and_sessions()
    {
        await using var t = await TestServer.StartAsync();
        var a = await SiteMember.PlayerAsync(t, "a@example.com");
        var b = await SiteMember.PlayerAsync(t, "b@example.com");
        var uuids = await a.RankingUuidsAsync();
        // The first player's 50 is beaten by the second's 80, so the first must hold rank 2 after
        // the restart.
        await a.SubmitAsync(uuids[0], 1, 50, "1|A|2");
        await b.SubmitAsync(uuids[0], 1, 80, "3|B|4");
        // The update names neither Score_1 nor RankInfo. The later check for "50" therefore also
        // shows that an update leaves unnamed columns alone.
        await a.UpdateAsync(a.InDate, new { FieldInfo = "0|2|0|0|0", TotalPlaySec = 1.25 });
        var charts = (await a.GetJsonAsync("/v1/charts")).ToJsonString();

        await t.RestartAsync();
        // This client gets only the old token and never signs in, so its calls succeed only if the
        // session itself outlived the restart.
        var a2 = new Player(t.Http) { Token = a.Token };
        var row = (JsonObject)Assert.Single(await a2.RowsAsync())!;
        Assert.Equal(a.InDate, (string)row["inDate"]!["S"]!);
        Assert.Equal("0|2|0|0|0", (string)row["FieldInfo"]!["S"]!);
        Assert.Equal("1.25", (string)row["TotalPlaySec"]!["N"]!);
        Assert.Equal("50", (string)row["Score_1"]!["N"]!);
        Assert.Equal(uuids, await a2.RankingUuidsAsync());
        Assert.Equal(charts, (await a2.GetJsonAsync("/v1/charts")).ToJsonString());
        var me = ((JsonArray)(await a2.GetJsonAsync("/v1/rankings/me?uuid=" + uuids[0]))["rows"]!)[0]!;
        Assert.Equal(("2", "1|A|2"), ((string)me["rank"]!["N"]!, (string)me["RankInfo"]!["S"]!));
    }

    [Fact]
    public async Task Concurrent_submissions_leave_the_live_ranks_equal_to_those_rebuilt_from_the_database()
    {
        await using var t = await TestServer.StartAsync();
        var players = new List<Player>();
        for (var i = 0; i < 6; i++) players.Add(await SiteMember.PlayerAsync(t, $"c{i}@example.com"));
        var uuid = (await players[0].RankingUuidsAsync())[0];
        // Six players with 15 submissions each put 90 requests in flight together. WhenAll starts
        // them by enumerating the lazy query, without waiting for one before the next.
        await Task.WhenAll(players.SelectMany((p, i) => Enumerable.Range(0, 15).Select(async n =>
        {
            // The formula scatters the scores so that the best is not the last one sent. For
            // player 0, n = 8 gives 296 % 60 = 56, the best, while n = 14 gives 518 % 60 = 38.
            var r = await p.SubmitAsync(uuid, 1, (n * 37 + i * 11) % 60, $"1|C{i}|{n + 1}");
            Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        })));
        // Taken before the restart, as the answer's full text, so a change in order, score,
        // time-based tie or entry text would show in the comparison below.
        var live = (await players[0].GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=50")).ToJsonString();
        foreach (var p in players)
        {
            var row = (await p.RowsAsync())[0]!;
            var me = ((JsonArray)(await p.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!;
            // The entry holds the best of the player's scores, and the text of whichever submission came last.
            var i = players.IndexOf(p);
            Assert.Equal(Enumerable.Range(0, 15).Max(n => (n * 37 + i * 11) % 60).ToString(CultureInfo.InvariantCulture), (string)me["score"]!["N"]!);
            // Requests may finish in any order, so the last text cannot be known beforehand. The
            // row and the entry are compared with each other instead: both must come from the same
            // submission.
            Assert.Equal((string)row["RankInfo"]!["S"]!, (string)me["RankInfo"]!["S"]!);
        }

        await t.RestartAsync();
        var again = await t.Player().SignInAsync("device-after");
        Assert.Equal(live, (await again.GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=50")).ToJsonString());
    }

    [Fact]
    public async Task Killing_the_server_mid_write_leaves_every_row_and_entry_whole()
    {
        // A fresh GUID gives each run its own folder, so the database starts empty and parallel
        // runs do not share files.
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        var tables = TestTables.Write(Path.Combine(folder, "tables"));
        var (process, baseUrl) = await StartProcessAsync(data, tables);
        var players = new List<Player>();
        string uuid;
        using (var http = new HttpClient { BaseAddress = new Uri(baseUrl) })
        {
            try
            {
                for (var i = 0; i < 4; i++)
                {
                    var p = await new Player(http).SignInAsync("crash-" + i);
                    // Both counters start equal at 0, so a row whose first update never landed
                    // still passes the equality check after the kill.
                    await p.InsertRowAsync(new { Exp = 0, Water = 0 });
                    players.Add(p);
                }
                uuid = (await players[0].RankingUuidsAsync())[0];
                using var stop = new CancellationTokenSource();
                var writers = players.Select(p => Task.Run(async () =>
                {
                    // Each update ties three columns to one n: for n = 123, Exp and Water are 123
                    // and FieldInfo is 4023 characters long. A half-applied update would break
                    // that match, which is what the checks after the kill look for.
                    for (var n = 1; !stop.IsCancellationRequested; n++)
                        await p.UpdateAsync(p.InDate, new { Exp = n, Water = n, FieldInfo = new string('7', 4000 + n % 100) });
                })).ToList();
                // The pause lets updates pile up, and the kill then comes while the writers are
                // still looping. Cancelling first would let them finish and leave nothing in
                // mid-write.
                await Task.Delay(700);
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                stop.Cancel();
                foreach (var w in writers)
                {
                    // A request cut off by the kill, or sent to the dead server, throws this and
                    // ends its writer. Other exceptions still fail the test.
                    try { await w; }
                    catch (HttpRequestException) { }
                }
            }
            finally
            {
                // On the normal path the process has already exited. This matters when a step
                // above throws, as the child would otherwise outlive the test.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
        }

        // The file is checked before a server opens it again. With pooling off, disposing the
        // connection really closes the file, so no handle is left to hinder the server or the
        // folder's deletion.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(data, "quillofarm.db")};Pooling=False"))
        {
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", (string)check.ExecuteScalar()!);
        }
        await using var server = await EmbeddedServer.StartAsync(data, s => { s.TablesFolder = tables; s.PasswordIterations = 1000; });
        using var http2 = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var written = 0L;
        for (var i = 0; i < players.Count; i++)
        {
            // The password defaults to the id, so this logs in to the account made before the
            // kill. Had the account been lost, SignInAsync would sign up a new one, and the check
            // for a single row would fail.
            var p = await new Player(http2).SignInAsync("crash-" + i);
            var row = (JsonObject)Assert.Single(await p.RowsAsync())!;
            var exp = long.Parse((string)row["Exp"]!["N"]!, CultureInfo.InvariantCulture);
            Assert.Equal(exp, long.Parse((string)row["Water"]!["N"]!, CultureInfo.InvariantCulture));
            // At exp 0 no update has landed and the inserted row never had a FieldInfo, so there
            // is no length to check.
            if (exp > 0) Assert.Equal(4000 + exp % 100, ((string)row["FieldInfo"]!["S"]!).Length);
            written += exp;
        }
        // If every row were still at 0 the loop above would pass without proving anything.
        Assert.True(written > 0, "some writes landed before the kill");
        var again = await new Player(http2).SignInAsync("crash-0");
        Assert.Equal(uuid, (await again.RankingUuidsAsync())[0]);
        // Cleanup only: a file still held open must not fail a test that has passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the server assembly under dotnet and returns the process with its base address. Port 0
    /// lets the system pick a free port, so the address is known only from what the server prints.
    /// The caller owns the process and must end it.
    /// </summary>
    static async Task<(Process, string)> StartProcessAsync(string data, string tables)
    {
        var dll = typeof(ServerApp).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--data", data, "--tables", tables, "--urls", "http://127.0.0.1:0", "--PasswordIterations", "1000" })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var found = new TaskCompletionSource<string>();
        process.OutputDataReceived += (_, e) =>
        {
            const string marker = "Now listening on: ";
            // Data is null when the stream ends, hence the pattern. What follows the marker,
            // trimmed, is the address, and TrySetResult ignores a second matching line where
            // SetResult would throw.
            if (e.Data is { } line && line.Contains(marker)) found.TrySetResult(line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim());
        };
        // The error text is dropped but must still be read, or a full pipe could block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A server that fails at startup never prints the marker, so the wait ends after 30
        // seconds and the child is killed before the exception leaves.
        var done = await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != found.Task)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server process did not start");
        }
        return (process, found.Task.Result);
    }
}
