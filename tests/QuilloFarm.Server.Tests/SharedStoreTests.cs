/*
 * Runs the server's storage contract against PostgreSQL and Redis shared by several nodes, with
 * SQLite as the yardstick for ranking and the source for migration. Most tests take one delegate
 * from SharedStore.NewInstallation and apply it to the settings of each server they start, which
 * is what makes those servers nodes of one installation. They then act through one node and check
 * the answer of another, by HTTP where they can and by SQL, the store or the index where timing or
 * content must be controlled directly. SiteMember supplies players who have a web account and a
 * saved row, which score submissions build on.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Npgsql;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;
using QuilloFarm.Server.WebConsole;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

/// <summary>
/// Each TestServer has its own clock, so a test that depends on elapsed time across nodes has to
/// advance the clock of each node itself.
/// </summary>
public sealed class SharedStoreTests
{
    /// <summary>
    /// Flattens a rankings page into tuples. The "N" values are numbers carried as JSON strings and
    /// stay strings here, so expected ranks and scores must be formatted as invariant text before
    /// comparing.
    /// </summary>
    static List<(string Rank, string Score, string Info)> Rows(JsonObject page) =>
        ((JsonArray)page["rows"]!).Select(r => ((string)r!["rank"]!["N"]!, (string)r["score"]!["N"]!, (string)r["RankInfo"]!["S"]!)).ToList();

    // The same submissions, in the same order and at the same clock times, on each store; with the order the rank
    // rules give them (score descending, earlier time, then the player key by ordinal).
    static async Task<(List<(string, string, string)> Page, List<(string, string, string)> Expected, List<string> Mine)> PlayTiesAsync(TestServer t)
    {
        var uuid = (await (await t.Player().SignInAsync("lister")).RankingUuidsAsync())[0];
        var players = new List<Player>();
        for (var i = 0; i < 6; i++) players.Add(await SiteMember.PlayerAsync(t, $"p{i}@example.com"));
        // Pairs share a time, so the order must be: P2 and P3 (500), P0 and P1 (300, first
        // instant), P5 (300, third instant), P4 (100). Inside the first two pairs only the player
        // key decides.
        long[] scores = [300, 300, 500, 500, 100, 300];
        var submitted = new List<(long Score, long At, string Gamer, string Info)>();
        for (var i = 0; i < players.Count; i++)
        {
            // Pairs submit at the same instant: equal scores then tie on time too and the player key decides.
            if (i % 2 == 0) t.Clock.Advance(TimeSpan.FromSeconds(30));
            // The text begins with the player's index. The caller sorts on that first character to
            // get from page order back to player order, so the index must stay a single digit.
            Assert.Equal(HttpStatusCode.NoContent, (await players[i].SubmitAsync(uuid, 1, scores[i], $"{i}|P{i}|1")).StatusCode);
            // Reads the clock after the submission and expects the server to have stored the same
            // instant, which holds only because time moves just through Advance.
            submitted.Add((scores[i], t.Clock.GetUtcNow().UtcTicks, players[i].GamerInDate, $"{i}|P{i}|1"));
        }
        // Moving on before the resubmission makes a wrongly refreshed time visible: P1 would drop
        // from rank 3 or 4 to rank 5, behind P5, who reached 300 earlier.
        t.Clock.Advance(TimeSpan.FromSeconds(30));
        // A lower resubmission keeps the entry's score and time and takes its text.
        Assert.Equal(HttpStatusCode.NoContent, (await players[1].SubmitAsync(uuid, 1, 200, "1|P1|2")).StatusCode);
        // Tuples are values, so the changed copy has to be put back into the list.
        submitted[1] = submitted[1] with { Info = "1|P1|2" };
        // Sorts with RankKey's own comparison and numbers the result from 1, so tied scores still
        // get distinct ranks, 1 to 6.
        var expected = submitted.OrderBy(e => new RankKey(e.Score, e.At, e.Gamer))
            .Select((e, i) => ((i + 1).ToString(CultureInfo.InvariantCulture), e.Score.ToString(CultureInfo.InvariantCulture), e.Info)).ToList();
        var page = Rows(await players[0].GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=50&offset=0"));
        var mine = new List<string>();
        // Asked in player order, so item i is the rank of player i, unlike the page, which is in
        // rank order.
        foreach (var p in players) mine.Add((string)((JsonArray)(await p.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!["rank"]!["N"]!);
        return (page, expected, mine);
    }

    [SharedStoreFact]
    public async Task Ties_rank_the_same_on_SQLite_and_on_Redis()
    {
        // Each server is played separately and checked against its own expected list, because the
        // player keys that settle the last ties are issued by each server.
        await using var sqlite = await TestServer.StartAsync(s => s.Store = "sqlite");
        await using var shared = await TestServer.StartAsync(SharedStore.NewInstallation());
        var a = await PlayTiesAsync(sqlite);
        var b = await PlayTiesAsync(shared);
        Assert.Equal(a.Expected, a.Page);
        Assert.Equal(b.Expected, b.Page);
        // Each player's own rank agrees with the page.
        Assert.Equal(a.Page.OrderBy(e => e.Item3[0]).Select(e => e.Item1), a.Mine);
        // Sorting the page by the leading index in the text puts its ranks in player order, the
        // order in which Mine was collected.
        Assert.Equal(b.Page.OrderBy(e => e.Item3[0]).Select(e => e.Item1), b.Mine);
        // Only the scores are compared between the stores: both must read 500, 500, 300, 300, 300,
        // 100, while the players inside a tied pair may differ with their keys.
        Assert.Equal(a.Page.Select(e => e.Item2), b.Page.Select(e => e.Item2));
    }

    /// <summary>
    /// A plain Fact, since it compares encodings in memory and needs no Redis. Redis orders sorted
    /// set members of equal score byte by byte, so an encoded member has to sort exactly as RankKey
    /// does.
    /// </summary>
    [Fact]
    public void The_member_encoding_orders_bytes_as_the_rank_key_orders_entries()
    {
        // The 60 combinations cover the awkward cases: both ends of long, where negating the
        // minimum overflows, negative scores, and "a" against "ab", where one key is a prefix of
        // the other.
        var keys = new List<RankKey>();
        foreach (var score in new[] { long.MinValue, -5, 0, 7, long.MaxValue })
            foreach (var at in new[] { long.MinValue, 0, 42 })
                foreach (var g in new[] { "a", "ab", "b", "20261223T030000000000Z-00" })
                    keys.Add(new RankKey(score, at, g));
        var byKey = keys.OrderBy(k => k).ToList();
        // SequenceCompareTo compares unsigned bytes from the left and puts a prefix first. All
        // keys are distinct, so both sorts have a single correct result and the lists can be
        // compared item by item.
        var byBytes = keys.OrderBy(k => RedisRankingIndex.Member(k.Score, k.ReachedAt, k.GamerInDate), Comparer<byte[]>.Create((x, y) => x.AsSpan().SequenceCompareTo(y))).ToList();
        Assert.Equal(byKey, byBytes);
    }

    /// <summary>
    /// Answers from concurrent writes can reach the index out of order, so applying an entry has to
    /// give the same result however late a stale one arrives.
    /// </summary>
    [SharedStoreFact]
    public async Task An_entry_applied_to_Redis_only_ever_rises_whatever_order_the_answers_arrive_in()
    {
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(SharedStore.Redis!);
        // The random prefix keeps this run's keys apart from others in the same Redis, and the
        // callback supplies no entries, so the index starts empty.
        var index = await RedisRankingIndex.OpenAsync(redis.GetDatabase(), "t_" + Guid.NewGuid().ToString("N") + ":", "r", () => []);
        // (score, time reached, text) applied in turn, and the entry held after each.
        (long Score, long At, string Info, long HeldScore, string HeldInfo)[] steps =
        [
            (500, 20, "a", 500, "a"),
            (300, 10, "older and lower", 500, "a"),
            (500, 30, "same score reached later", 500, "a"),
            (500, 20, "the same entry again", 500, "the same entry again"),
            (500, 5, "same score reached earlier", 500, "same score reached earlier"),
            (700, 40, "higher", 700, "higher"),
        ];
        // A higher score wins, and on equal scores the earlier time wins. An entry equal in both
        // is still applied, because a lower resubmission keeps score and time but brings new text;
        // a strict "better than" test would lose that text.
        foreach (var (score, at, info, heldScore, heldInfo) in steps)
        {
            await index.ApplyAsync(new RankEntryRecord("player", score, info, at));
            var held = await index.FindAsync("player");
            Assert.Equal((1, heldScore, heldInfo), (held!.Rank, held.Score, held.RankInfo));
            // The count staying at 1 shows that a better entry replaces the old one; a leftover
            // member would make it 2.
            Assert.Equal(1, await index.CountAsync());
        }
    }

    [SharedStoreFact]
    public async Task Two_nodes_share_rows_ranks_sessions_and_limits()
    {
        var install = SharedStore.NewInstallation();
        await using var a = await TestServer.StartAsync(s => { install(s); s.RowWritesPerMinute = 5; });
        await using var b = await TestServer.StartAsync(s => { install(s); s.RowWritesPerMinute = 5; });
        var uuid = (await (await a.Player().SignInAsync("lister")).RankingUuidsAsync())[0];
        // Ranking ids are made when a season opens, so equal ids mean that B joined A's season.
        Assert.Equal(uuid, (await (await b.Player().SignInAsync("lister2")).RankingUuidsAsync())[0]);

        var onA = await SiteMember.PlayerAsync(a, "two@example.com");
        // This player never signs in on B. It only carries A's token, so every answer it gets
        // depends on B recognising a session that A created.
        var onB = new Player(b.Http) { Token = onA.Token, InDate = onA.InDate };
        await onA.UpdateAsync(onA.InDate, new { Exp = 120 });
        // Read right after the write on A, so B must not answer from a copy of its own.
        Assert.Equal("120", (string)(await onB.RowsAsync())[0]!["Exp"]!["N"]!);

        Assert.Equal(HttpStatusCode.NoContent, (await onA.SubmitAsync(uuid, 1, 900, "1|TWO|3")).StatusCode);
        var me = ((JsonArray)(await onB.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!;
        Assert.Equal(("1", "900"), ((string)me["rank"]!["N"]!, (string)me["score"]!["N"]!));

        // Five row writes a minute, counted across both nodes.
        var statuses = new List<HttpStatusCode>();
        // Writes alternate between the nodes, three on each. The last goes to B, which has then
        // handled only three itself, so a refusal there can come only from a count that includes
        // A's writes.
        for (var i = 0; i < 6; i++) statuses.Add((await (i % 2 == 0 ? onA : onB).UpdateAsync(onA.InDate, new { Exp = i })).StatusCode);
        // Only the last status is checked, because the writes made above may already have used
        // part of the allowance, and the refusals can then begin earlier in the loop.
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);

        Assert.Equal(HttpStatusCode.NoContent, (await onA.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
        // Signing out on A must end the session on B at once, although B has served this token
        // moments before.
        Assert.Equal(HttpStatusCode.Unauthorized, (await onB.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);
    }

    /// <summary>
    /// The limit of 2 is low enough that neither node reaches the third failure alone: A sees two
    /// wrong guesses and B one.
    /// </summary>
    [SharedStoreFact]
    public async Task Wrong_passwords_are_counted_across_nodes_and_the_wait_holds_on_both()
    {
        var install = SharedStore.NewInstallation();
        await using var a = await TestServer.StartAsync(s => { install(s); s.LoginLimitPerName = 2; });
        await using var b = await TestServer.StartAsync(s => { install(s); s.LoginLimitPerName = 2; });
        await a.Player().SignInAsync("guarded", "the-right-password");
        // Posts directly and returns the raw response, since the refusals are what this test is
        // about.
        Task<HttpResponseMessage> Login(TestServer t, string pw) => t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "guarded", pw });

        // Two free guesses in all, one on each node; the third failure, on A, makes both nodes hold the name back.
        Assert.Equal(HttpStatusCode.BadRequest, (await Login(a, "guess-1")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Login(b, "guess-2")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Login(a, "guess-3")).StatusCode);
        // The right password is tried on B, which saw one failure. Being refused shows both that
        // the count is shared and that the wait applies before the password can help.
        var held = await Login(b, "the-right-password");
        Assert.Equal((HttpStatusCode)429, held.StatusCode);
        // The wait is one second, which is why the clocks are advanced by exactly one second
        // below.
        Assert.Equal(1, Player.RetryAfter(held));
        Assert.Equal((HttpStatusCode)429, (await Login(a, "the-right-password")).StatusCode);

        // The wait over on B's clock, the owner signs in there; the success clears the count for both.
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        a.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await Login(b, "the-right-password")).StatusCode);
        // A wrong password answered with 400 and not 429 shows that A, where the wait began, no
        // longer holds the name back.
        Assert.Equal(HttpStatusCode.BadRequest, (await Login(a, "guess-4")).StatusCode);
    }

    [SharedStoreFact]
    public async Task Console_sign_in_attempts_are_counted_across_nodes()
    {
        var install = SharedStore.NewInstallation();
        await using var a = await TestServer.StartAsync(install);
        await using var b = await TestServer.StartAsync(install);
        const string Password = "tulips-in-the-rain-4";
        Tests.WebConsole.ConsoleBrowser.AddOperator(a, "fern", Password);
        async Task<HttpStatusCode> SignIn(TestServer t, string password)
        {
            // Each attempt has a fresh cookie container, so nothing carries over from the last one
            // and the count must hang on something other than the session. Redirects are not
            // followed, so the caller sees the status of the sign-in itself.
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(t.Url) };
            // The form has to be fetched first with the same client: its hidden token is posted
            // back together with the cookies set by that response.
            var form = await http.GetStringAsync("/console/signin");
            var token = System.Text.RegularExpressions.Regex.Match(form, "name=\"_csrf\" value=\"([^\"]+)\"").Groups[1].Value;
            var fields = new Dictionary<string, string> { ["name"] = "fern", ["password"] = password, ["_csrf"] = token };
            return (await http.PostAsync("/console/signin", new FormUrlEncodedContent(fields))).StatusCode;
        }

        // Uses up exactly the allowed number of failures, split between the nodes. Each node alone
        // is then at about half the limit, so the refusals below depend on the shared count.
        for (var i = 0; i < ConsoleServices.SignInsPerName; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(i % 2 == 0 ? a : b, "guess-" + i));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn(a, Password));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn(b, Password));
    }

    [SharedStoreFact]
    public async Task Nodes_starting_together_on_an_empty_database_open_one_season_and_publish_each_table_once()
    {
        var install = SharedStore.NewInstallation();
        // Task.Run lets the four starts overlap instead of running one after another up to their
        // first real wait, so the nodes compete to set up the same empty database.
        var nodes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => TestServer.StartAsync(install))));
        try
        {
            var settings = new Hosting.ServerSettings();
            install(settings);
            await using var c = new NpgsqlConnection(settings.Postgres);
            await c.OpenAsync();
            async Task<long> Count(string sql)
            {
                await using var cmd = new NpgsqlCommand(sql, c);
                return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            }
            // Five in all, where four nodes each opening their own season would leave twenty.
            Assert.Equal(5, await Count("SELECT count(*) FROM rankings"));
            Assert.Equal(1, await Count("SELECT count(DISTINCT season) FROM rankings"));
            Assert.True(await Count("SELECT count(*) FROM charts") > 0);
            // As many files as charts means that no node stored a second copy of a table that
            // another had already published.
            Assert.Equal(await Count("SELECT count(*) FROM charts"), await Count("SELECT count(*) FROM chart_files"));
            // Every node hands out the same five rankings.
            var uuids = new List<string>();
            for (var i = 0; i < nodes.Length; i++)
            {
                var p = await nodes[i].Player().SignInAsync("racer-" + i);
                // Joining the ids in the order received makes the order count too, so nodes
                // listing the same rankings differently would also fail.
                uuids.Add(string.Join(",", await p.RankingUuidsAsync()));
            }
            Assert.Single(uuids.Distinct());
        }
        finally
        {
            foreach (var n in nodes) await n.DisposeAsync();
        }
    }

    [SharedStoreFact]
    public async Task A_newer_schema_is_refused_and_a_restart_keeps_the_data()
    {
        var install = SharedStore.NewInstallation();
        await using var t = await TestServer.StartAsync(install);
        var p = await t.Player().SignInAsync("keeper");
        var inDate = await p.InsertRowAsync(new { Exp = 7 });
        await t.RestartAsync();
        // Signs in afresh under the same name, so finding the old row shows that the account and
        // its data both outlived the restart.
        var again = await t.Player().SignInAsync("keeper");
        Assert.Equal(inDate, (string)(await again.RowsAsync())[0]!["inDate"]!["S"]!);

        var settings = new Hosting.ServerSettings();
        install(settings);
        await using (var c = new NpgsqlConnection(settings.Postgres))
        {
            await c.OpenAsync();
            // Adds a version one above the one this build knows, which is how a database already
            // upgraded by a newer server appears to it.
            await using var cmd = new NpgsqlCommand($"INSERT INTO schema_version(version) VALUES ({PostgresSchema.Version + 1})", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // The constructor itself must throw. Dispose runs only if it does not, so that a store
        // opened by mistake is closed before the assertion fails.
        var e = Assert.Throws<StoreOpenException>(() => new PostgresGameStore(settings.Postgres).Dispose());
        Assert.Contains($"schema version {PostgresSchema.Version + 1}, newer than this server's {PostgresSchema.Version}", e.Message);
    }

    [SharedStoreFact]
    public async Task A_players_later_score_batch_commits_after_an_earlier_one_held_up_on_another_players_row()
    {
        var install = SharedStore.NewInstallation();
        var settings = new Hosting.ServerSettings();
        install(settings);
        await using var t = await TestServer.StartAsync(install);
        var one = await SiteMember.PlayerAsync(t, "order-one@example.com");
        var two = await SiteMember.PlayerAsync(t, "order-two@example.com");
        // Rows are locked in player order: the earlier batch waits on the first player's row before it reaches the
        // second player's, which a later batch could otherwise take and commit first.
        var (first, second) = string.CompareOrdinal(one.GamerInDate, two.GamerInDate) < 0 ? (one, two) : (two, one);
        // Calls the store directly, because the test needs two players' scores in one batch and
        // control over when each batch starts.
        var store = t.Server.Core.Store;
        var ranking = store.ListRankings(activeOnly: true)[0];
        var now = t.Clock.GetUtcNow();
        // Declared outside the block because both tasks finish only after the transaction inside
        // it has ended.
        Task<IReadOnlyList<RankEntryRecord?>> earlier, later;
        await using (var c = new NpgsqlConnection(settings.Postgres))
        {
            await c.OpenAsync();
            await using var hold = await c.BeginTransactionAsync();
            // FOR UPDATE holds the first player's row until this transaction ends, which stalls
            // the earlier batch at its first lock.
            await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM kg_data WHERE owner = @o FOR UPDATE", c, hold))
            {
                lockRow.Parameters.AddWithValue("o", first.GamerInDate);
                await lockRow.ExecuteNonQueryAsync();
            }
            earlier = store.WriteScoresAsync([
                new ScoreWrite(first.GamerInDate, first.InDate, ranking, 5, "1|FIRST|1", now),
                new ScoreWrite(second.GamerInDate, second.InDate, ranking, 40, "1|EARLIER|1", now),
            ]);
            // Touches only the second player's row, which nobody has locked yet. It has to be held
            // back by order among batches, not by the row lock.
            later = store.WriteScoresAsync([new ScoreWrite(second.GamerInDate, second.InDate, ranking, 30, "1|LATER|1", now)]);
            // Gives the later batch time to finish if nothing holds it back; without the pause the
            // next check could pass merely because it had not run yet.
            await Task.Delay(300);
            Assert.False(later.IsCompleted, "the later batch waits for the earlier one");
            // Releases the row without changing it. This must come before awaiting the batches,
            // which would otherwise wait on this lock.
            await hold.RollbackAsync();
        }
        await Task.WhenAll(earlier, later);
        // The later submission, lower, is the row's score; the entry keeps the best with the later text.
        var row = (await second.RowsAsync())[0]!;
        // Had the later batch overtaken, the earlier one would have written last and left 40 and
        // "1|EARLIER|1" in the row.
        Assert.Equal(("30", "1|LATER|1"), ((string)row["Score_1"]!["N"]!, (string)row["RankInfo"]!["S"]!));
        Assert.Equal((40L, "1|LATER|1"), (later.Result[0]!.Score, later.Result[0]!.RankInfo));
    }

    [SharedStoreFact]
    public async Task A_node_killed_mid_burst_loses_no_acknowledged_write_and_the_other_serves_its_players()
    {
        var install = SharedStore.NewInstallation();
        var shared = new Hosting.ServerSettings();
        install(shared);
        await using var b = await TestServer.StartAsync(install);
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        var tables = TestTables.Write(Path.Combine(folder, "tables"));
        // Node A runs as a process of its own so that it can be killed with no shutdown code
        // running. The very high submission limit keeps the score burst from being refused.
        var (process, urlA) = await PersistenceTests.StartProcessAsync(Path.Combine(folder, "data"), tables,
            "--store", "postgres", "--postgres", shared.Postgres, "--redis", shared.Redis, "--redisPrefix", shared.RedisPrefix, "--SiteKey", shared.SiteKey,
            "--SubmissionsPerMinute", "1000000");
        var players = new List<Player>();
        // Slot i is written by writer i alone and read after all writers have ended, so the arrays
        // need no lock.
        var acknowledged = new long[4];
        // Members submitting scores beside them: score batches are written side by side.
        var members = new List<Player>();
        var scored = new long[3];
        var uuid = "";
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(urlA) };
            for (var i = 0; i < 4; i++)
            {
                var p = await new Player(http).SignInAsync("burst-" + i);
                await p.InsertRowAsync(new { Exp = 0 });
                players.Add(p);
            }
            for (var i = 0; i < scored.Length; i++)
            {
                // The account is made on B's site and then used to sign in on A, which works
                // because both nodes share accounts.
                var m = await SiteMember.CreateAsync(b, $"burst-{i}@example.com");
                var p = await new Player(http).SignInAsync(m.UserKey, m.Password);
                p.InDate = await p.InsertRowAsync(new { Exp = 0, Email = m.Email });
                members.Add(p);
            }
            uuid = (await members[0].RankingUuidsAsync())[0];
            using var stop = new CancellationTokenSource();
            var writers = players.Select((p, i) => Task.Run(async () =>
            {
                for (var n = 1; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        // A number is recorded only after its 204, so the slot holds the last
                        // write the client was told had been saved. Refused updates leave it as it
                        // was.
                        if ((await p.UpdateAsync(p.InDate, new { Exp = n })).StatusCode == HttpStatusCode.NoContent) acknowledged[i] = n;
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                }
            })).Concat(members.Select((p, i) => Task.Run(async () =>
            {
                for (var n = 1; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        if ((await p.SubmitAsync(uuid, 1, n, $"1|BURST|{n}")).StatusCode == HttpStatusCode.NoContent) scored[i] = n;
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                }
            }))).ToList();
            await Task.Delay(700);
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            // Writers usually end on the connection error from the dead node; cancelling covers
            // one that is between requests.
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        finally
        {
            // Covers a failure during setup or the burst, so that the process does not outlive the
            // test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        Assert.All(acknowledged.Concat(scored), n => Assert.True(n > 0, "the burst reached the node before it was killed"));
        // The same tokens, now on the surviving node: every acknowledged write is there.
        for (var i = 0; i < players.Count; i++)
        {
            var onB = new Player(b.Http) { Token = players[i].Token, InDate = players[i].InDate };
            var exp = long.Parse((string)(await onB.RowsAsync())[0]!["Exp"]!["N"]!, CultureInfo.InvariantCulture);
            // Each writer sends one request at a time, so at most one write can have been saved
            // without its answer arriving. With 57 acknowledged, 57 and 58 are both right; 56
            // would be a lost write.
            Assert.InRange(exp, acknowledged[i], acknowledged[i] + 1);
        }
        for (var i = 0; i < members.Count; i++)
        {
            var onB = new Player(b.Http) { Token = members[i].Token, InDate = members[i].InDate };
            var score = long.Parse((string)(await onB.RowsAsync())[0]!["Score_1"]!["N"]!, CultureInfo.InvariantCulture);
            Assert.InRange(score, scored[i], scored[i] + 1);
            var me = ((JsonArray)(await onB.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!;
            // The scores only rise, so the best equals the latest and the ranking entry must fall
            // within the same bounds as the row.
            Assert.InRange(long.Parse((string)me["score"]!["N"]!, CultureInfo.InvariantCulture), scored[i], scored[i] + 1);
        }
        try
        {
            // Clearing up is best effort: a file still in use must not fail a test that has
            // already passed.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SharedStoreFact]
    public async Task Migration_copies_a_seeded_SQLite_folder_row_by_row_and_a_second_run_copies_nothing_more()
    {
        await using var sqlite = await TestServer.StartAsync(s => s.Store = "sqlite");
        var uuid = (await (await sqlite.Player().SignInAsync("lister")).RankingUuidsAsync())[0];
        var players = new List<Player>();
        for (var i = 0; i < 3; i++)
        {
            var p = await SiteMember.PlayerAsync(sqlite, $"m{i}@example.com");
            // Values differ per player and include a fraction and a text, so rows mixed up or
            // numbers altered by the copy would show in the comparison below.
            await p.UpdateAsync(p.InDate, new { Exp = 10 * i, TotalPlaySec = 1.25 * i, FieldInfo = $"field-{i}" });
            Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(uuid, 1, 100 - i, $"{i}|M{i}|1")).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = "LV_" + i } })).StatusCode);
            players.Add(p);
        }
        // Answers are kept as whole JSON texts, so the later comparison covers every field, the
        // row ids and the field order.
        var before = new List<string>();
        foreach (var p in players) before.Add((await p.RowsAsync()).ToJsonString());
        var page = (await players[0].GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=50")).ToJsonString();
        // The console's store is opened beside the running server and closed again before the
        // migration reads the folder.
        using (var console = ConsoleServices.Open(sqlite.Server.Settings))
        {
            Assert.True(console.AddOperator("mover", "pbkdf2-sha256$stand", sqlite.Clock.GetUtcNow()));
            console.Audit(new AuditEntry(sqlite.Clock.GetUtcNow(), "mover", "suspend account", players[0].GamerInDate, "active", "suspended"));
        }

        var install = SharedStore.NewInstallation();
        var shared = new Hosting.ServerSettings();
        install(shared);
        var output = new StringWriter();
        string[] args = ["migrate", "--from", sqlite.DataFolder, "--to", shared.Postgres, "--redis", shared.Redis, "--redisPrefix", shared.RedisPrefix];
        // Runs the command in this process, with 0 meaning success. The SQLite server has not been
        // stopped at this point.
        Assert.Equal(0, Operator.AdminCli.Run(args, output, TextWriter.Null));
        Assert.Contains("migration verified", output.ToString());
        Assert.Matches(@"kg_data +copied +3 ", output.ToString());
        Assert.Matches(@"console_operators +copied +1 ", output.ToString());
        var again = new StringWriter();
        Assert.Equal(0, Operator.AdminCli.Run(args, again, TextWriter.Null));
        // Rows already present are not copied again, and finding nothing to do still counts as
        // success.
        Assert.Matches(@"kg_data +copied +0 ", again.ToString());

        // The sessions came along: the same tokens read the same rows and ranks on PostgreSQL + Redis.
        await using var moved = await TestServer.StartAsync(s => { install(s); s.SiteKey = sqlite.Server.Settings.SiteKey is { Length: > 0 } key ? key : File.ReadAllText(Path.Combine(sqlite.DataFolder, Hosting.ServerCore.SiteKeyFileName)).Trim(); });
        for (var i = 0; i < players.Count; i++)
        {
            // Only the token is carried over, without signing in, so the read works only if the
            // session was migrated with the rows.
            var p = new Player(moved.Http) { Token = players[i].Token };
            Assert.Equal(before[i], (await p.RowsAsync()).ToJsonString());
        }
        Assert.Equal(page, (await new Player(moved.Http) { Token = players[0].Token }.GetJsonAsync($"/v1/rankings/entries?uuid={uuid}&limit=50")).ToJsonString());
        // The console's operators and audit log came along too.
        using var movedConsole = ConsoleServices.Open(moved.Server.Settings);
        Assert.NotNull(movedConsole.FindOperator("mover"));
        // Exactly one audit entry also shows that the second run did not add the log again.
        Assert.Equal(players[0].GamerInDate, Assert.Single(movedConsole.ReadAudit(10)).Target);
    }
}
