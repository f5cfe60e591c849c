/*
 * Covers what has to hold as stored data grows or goes wrong: deleted rows leave the rankings, old
 * data is purged, failed work does not spoil its neighbours, and the write-ahead log stays small.
 * Some tests drive a whole server through players and restarts, while others open SqliteGameStore
 * or RankingService directly to reach states that HTTP calls cannot easily produce. The restart
 * tests check that a result comes from the database and not just from memory. Count looks into the
 * SQLite file beside the running server.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Tests;

public sealed class GrowthTests
{
    /// <summary>
    /// Runs a counting query on the server's own database file. The connection is read-only, so a
    /// test cannot change what it inspects, and unpooled, so disposing it leaves no handle on the
    /// file. SQLite returns count(*) as a 64-bit integer, which is why the result is cast to long.
    /// </summary>
    static long Count(TestServer t, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(t.DataFolder, ServerCore.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_deleted_row_takes_its_entries_out_of_the_rankings_for_good()
    {
        await using var t = await TestServer.StartAsync();
        var gone = await SiteMember.PlayerAsync(t, "gone@example.com");
        var stays = await SiteMember.PlayerAsync(t, "stays@example.com");
        var uuid = (await gone.RankingUuidsAsync())[0];
        await gone.SubmitAsync(uuid, 1, 90, "1|GONE|2");
        await stays.SubmitAsync(uuid, 1, 50, "1|STAYS|2");

        // The player with 90 is deleted, so the one with 50 must move from rank 2 to rank 1. A
        // ranking that kept the entry would still answer rank 2.
        Assert.Equal(HttpStatusCode.NoContent, (await gone.SendAsync(HttpMethod.Delete, "/v1/tables/KG_Data/rows/" + gone.InDate)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await gone.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + uuid)).StatusCode);
        var me = ((JsonArray)(await stays.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!;
        Assert.Equal("1", (string)me["rank"]!["N"]!);
        // After a restart the ranking can no longer rest on the old process's memory, so a count
        // of 1 shows that the entry is gone from storage as well.
        await t.RestartAsync();
        var again = new Player(t.Http) { Token = stays.Token };
        Assert.Equal(1, (int)(await again.GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=10"))["totalCount"]!);
    }

    [Fact]
    [Trait("Store", "SqliteOnly")] // reads the SQLite file itself
    public async Task Retention_drops_ended_sessions_old_logs_and_abandoned_guests_but_keeps_players_with_progress()
    {
        // With two sessions allowed per account, the five sign-ins of device-keeper leave the two
        // newest open. The first token is therefore refused, while the newest one can still write
        // the log that the purge is to remove.
        await using var t = await TestServer.StartAsync(s => s.SessionsPerAccount = 2);
        var keeper = await t.Player().SignInAsync("device-keeper");
        await keeper.InsertRowAsync(new { Exp = 3 });
        var latest = keeper;
        for (var i = 0; i < 4; i++) latest = await t.Player().SignInAsync("device-keeper");
        await t.Player().SignInAsync("device-abandoned");
        Assert.Equal(HttpStatusCode.Unauthorized, (await keeper.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await latest.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = "LV_2" } })).StatusCode);
        // A sign-in beyond the per-account number ends the oldest session.
        Assert.Equal(2, Count(t, "SELECT count(*) FROM sessions s JOIN accounts a USING(gamer_in_date) WHERE a.login_id = 'device-keeper' AND revoked_at IS NULL"));

        // The older accounts, sessions and log are now 120 days old. The next sign-in happens
        // after the jump, which gives the purge a fresh guest without progress that it must keep.
        t.Clock.Advance(TimeSpan.FromDays(120));
        var recent = await t.Player().SignInAsync("device-recent");
        var core = t.Server.Core;
        var purged = await core.Store.PurgeAsync(core.Retention, t.Clock.GetUtcNow());

        // Neither account has a usable recent session, and the difference is the row:
        // device-keeper inserted one and is kept, while device-abandoned never did and is removed.
        Assert.Equal((1L, 0L), (Count(t, "SELECT count(*) FROM accounts WHERE login_id = 'device-keeper'"), Count(t, "SELECT count(*) FROM accounts WHERE login_id = 'device-abandoned'")));
        Assert.Equal(1L, Count(t, "SELECT count(*) FROM accounts WHERE login_id = 'device-recent'"));
        Assert.Equal(0L, Count(t, "SELECT count(*) FROM game_logs"));
        // The one session left is that of device-recent. The sessions of device-keeper go although
        // its account stays, so that player has to sign in again.
        Assert.Equal(1L, Count(t, "SELECT count(*) FROM sessions"));
        Assert.Equal((1, 1), (purged.Logs, purged.Guests));
        await t.Player().SignInAsync("device-keeper");
        Assert.Empty(await recent.RowsAsync());
    }

    [Fact]
    public async Task A_ranking_whose_load_failed_is_loaded_again_by_the_next_call()
    {
        var folder = Directory.CreateTempSubdirectory("quillofarm-load-").FullName;
        using (var store = new SqliteGameStore(Path.Combine(folder, ServerCore.DatabaseFileName)))
        {
            var loads = 0;
            // The first load stays pending until the test fails it, so the caller is already
            // waiting on it when the failure arrives. The second load returns an empty index at
            // once.
            var first = new TaskCompletionSource<IRankingIndex>();
            using var rankings = new RankingService(store, new ScoreRules(store, 1, TimeSpan.Zero), 16, TimeSpan.FromSeconds(1),
                _ => ++loads == 1 ? first.Task : Task.FromResult<IRankingIndex>(RankingIndex.Load([])));
            var ranking = new RankingDef(Guid.NewGuid().ToString(), RankingService.Titles[0], 1, "s", true);
            var loading = rankings.IndexOfAsync(ranking)!;
            // It fails as a load does when the shared index does not answer in time.
            first.SetException(new TimeoutException("no answer"));
            await Assert.ThrowsAsync<TimeoutException>(() => loading);
            Assert.Equal(0, await (await rankings.IndexOfAsync(ranking)!).CountAsync());
            // Exactly two loads show that the failed task was not kept and handed out again, and
            // that the retry came from the next call and not from a loop in the background.
            Assert.Equal(2, loads);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_submission_that_fails_in_a_batch_fails_alone()
    {
        await using var t = await TestServer.StartAsync();
        var a = await SiteMember.PlayerAsync(t, "a-batch@example.com");
        var b = await SiteMember.PlayerAsync(t, "b-batch@example.com");
        var store = t.Server.Core.Store;
        var ranking = store.ListRankings(activeOnly: true)[0];
        var now = t.Clock.GetUtcNow();
        // Results come back in the order of the writes, with null for a refused one. The second
        // write has an unknown ranking number, the third an unknown row and the last an unknown
        // ranking id, so the scores 11 and 14 alone must survive.
        var results = await store.WriteScoresAsync([
            new ScoreWrite(a.GamerInDate, a.InDate, ranking, 11, "1|A|1", now),
            new ScoreWrite(b.GamerInDate, b.InDate, ranking with { Number = 9 }, 12, "1|B|1", now),
            new ScoreWrite(b.GamerInDate, "not-a-row", ranking, 13, "1|B|1", now),
            new ScoreWrite(b.GamerInDate, b.InDate, ranking, 14, "1|B|1", now),
            // Refused by the database itself (no such ranking), beside another player's good one.
            new ScoreWrite(a.GamerInDate, a.InDate, ranking with { Uuid = "no-such-ranking" }, 15, "1|A|2", now),
        ]);
        Assert.Equal([11L, null, null, 14L, null], results.Select(r => r?.Score));
        // The refused write of 15 kept the ranking's number and so aimed at the same Score_1
        // column. Finding 11 here shows that nothing of the failed submission remained in the row.
        Assert.Equal("11", (string)(await a.RowsAsync())[0]!["Score_1"]!["N"]!);
        Assert.Equal("14", (string)(await b.RowsAsync())[0]!["Score_1"]!["N"]!);
    }

    [Fact]
    [Trait("Store", "SqliteOnly")] // reads the SQLite file itself
    public async Task A_clean_stop_leaves_a_rank_snapshot_that_any_later_write_outside_the_server_voids()
    {
        await using var t = await TestServer.StartAsync();
        var a = await SiteMember.PlayerAsync(t, "snap-a@example.com");
        var b = await SiteMember.PlayerAsync(t, "snap-b@example.com");
        var uuid = (await a.RankingUuidsAsync())[0];
        await a.SubmitAsync(uuid, 1, 70, "1|SNAPA|2");
        await b.SubmitAsync(uuid, 1, 60, "1|SNAPB|2");
        // The callback runs between stop and start, when the stopped server has written its
        // snapshot and no server process can notice the change made to the database.
        await t.RestartAsync(async () =>
        {
            Assert.True(File.Exists(Path.Combine(t.DataFolder, ServerCore.DatabaseFileName + ".ranks")));
            // Another process on the same folder (the operator's command line) deletes a row while the server is down.
            using var store = new SqliteGameStore(Path.Combine(t.DataFolder, ServerCore.DatabaseFileName));
            Assert.True(await store.DeleteRowAsync(a.GamerInDate, a.InDate));
        });
        var again = new Player(t.Http) { Token = b.Token };
        // The snapshot was taken with both players in it. Had the start relied on it, the count
        // would be 2 with SNAPA first, so a count of 1 shows that the ranking was read from the
        // database again.
        var page = await again.GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=10");
        Assert.Equal(1, (int)page["totalCount"]!);
        Assert.Equal("1|SNAPB|2", (string)((JsonArray)page["rows"]!)[0]!["RankInfo"]!["S"]!);
    }

    [Fact]
    public async Task The_write_ahead_log_stays_bounded_while_writes_come_back_to_back()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, ServerCore.DatabaseFileName);
        try
        {
            using (var store = new SqliteGameStore(file))
            {
                var rows = new List<(string Owner, string InDate)>();
                for (var i = 0; i < 32; i++)
                {
                    var account = await store.CreateAccountAsync("wal" + i, "x", AccountKind.Guest, DateTimeOffset.UtcNow);
                    // The empty row gives each writer something to update, because UpdateRowAsync
                    // needs an existing row and returns a result the writers assert on.
                    rows.Add((account.GamerInDate, await store.InsertOrMergeRowAsync(account.GamerInDate, new Dictionary<ColumnSpec, CellValue>(), DateTimeOffset.UtcNow)));
                }
                var field = PlayerTable.Find("FieldInfo")!;
                // 32 writers, each rewriting 64 KB of its row 60 times: about 120 MB through the log, with the writer
                // never idle long enough for a checkpoint beside it to catch up.
                await Task.WhenAll(rows.Select((row, w) => Task.Run(async () =>
                {
                    // The letter moves on with each round, so a write always differs from the one
                    // before it. For writer 3 in round 25, (3 + 25) % 26 is 2, which gives a text
                    // of c.
                    for (var n = 0; n < 60; n++)
                        Assert.True(await store.UpdateRowAsync(row.Owner, row.InDate,
                            new Dictionary<ColumnSpec, CellValue> { [field] = CellValue.OfText(new string((char)('a' + (w + n) % 26), 64 * 1024)) }, DateTimeOffset.UtcNow));
                })));
                // The limit is 40 MB, a third of what was written. The size is read while the
                // store is still open, because SQLite normally removes the log when the last
                // connection closes, and the check would then prove nothing.
                Assert.InRange(new FileInfo(file + "-wal").Length, 0, 40L << 20);
            }
        }
        finally
        {
            // Pooled connections keep the database file open after the store is disposed, and on
            // Windows an open file would make the folder's deletion fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
