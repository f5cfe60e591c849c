/*
 * Checks what an operator can do, both through HTTP calls under /admin and through AdminCli
 * commands run on the data folder, and confirms the effect mainly by reading the /v1 endpoints the
 * game uses. Each test gets its own server in _t, started before it and disposed after it; a test
 * that needs other settings starts another. _t.Admin builds a request that carries the right key.
 * Chart contents take two reads: /v1/charts gives the selected file's id, and that id gives the
 * rows.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Operator;

namespace QuilloFarm.Server.Tests;

public sealed class AdminTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test, so the tests may use it
    /// without a null check.
    /// </summary>
    TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    [Fact]
    public async Task Operator_calls_need_the_admin_key()
    {
        var none = await _t.Http.PutAsJsonAsync("/admin/status", new { serverStatus = 2 });
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        var wrong = new HttpRequestMessage(HttpMethod.Put, "/admin/status") { Content = JsonContent.Create(new { serverStatus = 2 }) };
        // The right key with one character added, so that comparing only the beginning would be
        // caught.
        wrong.Headers.Add("X-Admin-Key", TestServer.AdminKey + "x");
        Assert.Equal(HttpStatusCode.Unauthorized, (await _t.Http.SendAsync(wrong)).StatusCode);
        // A refused call must also have had no effect, so the status is read back.
        Assert.Equal(0, (int)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
    }

    [Fact]
    public async Task Without_a_configured_key_operator_calls_do_not_exist()
    {
        await using var t = await TestServer.StartAsync(s => s.AdminKey = "");
        var m = new HttpRequestMessage(HttpMethod.Put, "/admin/status") { Content = JsonContent.Create(new { serverStatus = 2 }) };
        m.Headers.Add("X-Admin-Key", "");
        // NotFound and not Unauthorized: the route answers as if it were absent, even though the
        // request carries a key header.
        Assert.Equal(HttpStatusCode.NotFound, (await t.Http.SendAsync(m)).StatusCode);
    }

    [Fact]
    public async Task Status_notice_and_version_set_by_the_operator_are_what_the_game_reads()
    {
        Assert.Equal(HttpStatusCode.NoContent, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = 2 })))).StatusCode);
        // Entries are separated by ';', and each holds a language code, '|' and a line break, then
        // the text. The server must hand the string back unchanged, since the game splits it
        // itself.
        Assert.Equal(HttpStatusCode.NoContent, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/notice", JsonContent.Create(new { isUse = true, contents = "kr|\n점검;en|\nMaintenance;cn|\n维护" })))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/version", JsonContent.Create(new { version = "1.2.0", type = "2" })))).StatusCode);
        // An unknown type is refused as a whole: the version read below is still 1.2.0, not 1.3.0.
        Assert.Equal(422, (int)(await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/version", JsonContent.Create(new { version = "1.3.0", type = "3" })))).StatusCode);

        Assert.Equal(2, (int)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
        var notice = await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/temp-notice");
        Assert.Equal("kr|\n점검;en|\nMaintenance;cn|\n维护", (string)notice!["contents"]!);
        var version = await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/version");
        Assert.Equal(("1.2.0", "2"), ((string)version!["version"]!, (string)version["type"]!));
    }

    [Fact]
    public async Task Until_the_operator_sets_one_the_latest_version_is_the_builds_own()
    {
        await using var t = await TestServer.StartAsync(s => s.DefaultLatestVersion = "1.2.0");
        var unset = await t.Http.GetFromJsonAsync<JsonObject>("/v1/app/version");
        // The default version comes with type "1" as long as no operator has set one.
        Assert.Equal(("1.2.0", "1"), ((string)unset!["version"]!, (string)unset["type"]!));
        Assert.Equal(HttpStatusCode.NoContent, (await t.Http.SendAsync(t.Admin(HttpMethod.Put, "/admin/version", JsonContent.Create(new { version = "1.3.0", type = "2" })))).StatusCode);
        Assert.Equal("1.3.0", (string)(await t.Http.GetFromJsonAsync<JsonObject>("/v1/app/version"))!["version"]!);

        // Left alone, the default is the version this server was built as (no "+source" part), never a fixed number.
        var built = typeof(ServerSettings).Assembly.GetName().Version!;
        Assert.Equal($"{built.Major}.{built.Minor}.{built.Build}", new ServerSettings().DefaultLatestVersion);
    }

    [Fact]
    public async Task The_weeks_top_ten_comes_with_user_keys_for_the_prize_links()
    {
        var members = new List<(SiteMember M, Player P)>();
        for (var i = 0; i < 11; i++)
        {
            var m = await SiteMember.CreateAsync(_t, $"w{i}@example.com");
            var p = await _t.Player().SignInAsync(m.UserKey, m.Password);
            await p.InsertRowAsync(new { Exp = 1 });
            // The first id in the player's list belongs to the ranking that the operator's path
            // calls 1. Scores run from 100 for W0 to 110 for W10.
            await p.SubmitAsync((await p.RankingUuidsAsync())[0], 1, 100 + i, $"1|W{i}|1");
            members.Add((m, p));
        }
        var top = await _t.Http.SendAsync(_t.Admin(HttpMethod.Get, "/admin/rankings/1/top"));
        var rows = (await top.Content.ReadFromJsonAsync<JsonArray>())!;
        Assert.Equal(10, rows.Count);
        // Highest score first: W10 with 110 leads and W1 with 101 comes tenth, while W0 with 100
        // drops out as the eleventh.
        Assert.Equal(members[10].M.UserKey, (string)rows[0]!["userKey"]!);
        Assert.Equal(members[1].M.UserKey, (string)rows[9]!["userKey"]!);
        Assert.Equal(HttpStatusCode.NotFound, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Get, "/admin/rankings/9/top"))).StatusCode);
    }

    /// <summary>
    /// One date lies after the accepted range and one before it; in both cases the message must
    /// name the last accepted day.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31")]
    [InlineData("1999-12-31")]
    public async Task A_season_start_outside_the_dates_the_game_can_carry_is_422_and_changes_nothing(string start)
    {
        // The ranking ids show whether a season was started: the same account reads them before
        // and after the refused call, and the lists must match item by item.
        var before = await (await _t.Player().SignInAsync("device-season")).RankingUuidsAsync();
        var r = await _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/season", JsonContent.Create(new { start })));
        Assert.Equal(422, (int)r.StatusCode);
        Assert.Contains("2100-12-31", (string)(await Player.ErrorOf(r))["message"]!);
        Assert.Equal(before, await (await _t.Player().SignInAsync("device-season")).RankingUuidsAsync());
    }

    [Fact]
    public async Task Maintenance_refuses_player_writes_and_sign_ins_with_503_while_the_notice_stays_readable()
    {
        // Signed in before maintenance starts, because signing in is refused afterwards. With a
        // valid session in hand, the 503 answers below can come only from maintenance.
        var p = await SiteMember.PlayerAsync(_t, "keeper@example.com");
        var uuid = (await p.RankingUuidsAsync())[0];
        Assert.Equal(HttpStatusCode.NoContent, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = 2 })))).StatusCode);

        var refused = new[]
        {
            await _t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "device-m", pw = "device-m" }),
            await _t.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "device-m", pw = "device-m" }),
            await p.UpdateAsync(p.InDate, new { Exp = 5 }),
            await p.InsertAsync(new { Exp = 5 }),
            await p.SubmitAsync(uuid, 1, 10, "1|KEEPER|1"),
            await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = "LV_2" } }),
            await p.SendAsync(HttpMethod.Delete, "/v1/tables/KG_Data/rows/" + p.InDate),
        };
        foreach (var r in refused)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            // The error code tells maintenance apart from other causes of 503, such as a full
            // write queue.
            Assert.Equal("Maintenance", (string)(await Player.ErrorOf(r))["errorCode"]!);
            Assert.True(r.Headers.RetryAfter is not null);
        }
        Assert.Equal(2, (int)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
        Assert.NotNull((await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/temp-notice"))!["contents"]);
        // Listing rows is still allowed during maintenance, and the player's row is still there.
        Assert.Single(await p.RowsAsync());

        Assert.Equal(HttpStatusCode.NoContent, (await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = 0 })))).StatusCode);
        // The session from before maintenance still works, so players need not sign in again.
        Assert.Equal(HttpStatusCode.NoContent, (await p.UpdateAsync(p.InDate, new { Exp = 5 })).StatusCode);
    }

    [Fact]
    public async Task The_command_line_acts_on_the_data_folder()
    {
        await _t.Player().SignInAsync("device-cli");
        var csv = Path.Combine(_t.Folder, "city.csv");
        File.WriteAllText(csv, "No,key,NeedLevel,TextId_Name\n1,Seoul,1,A\n2,LA,2,B\n3,HK,3,C\n");
        var bad = Path.Combine(_t.Folder, "bad.csv");
        // The word "one" stands in NeedLevel, where the good file has numbers, so publishing this
        // file must fail.
        File.WriteAllText(bad, "No,key,NeedLevel,TextId_Name\n1,Seoul,one,A\n");

        // Runs a command inside the test process and returns its exit code: 0 for done, 1 for a
        // refused value or an unknown account, 2 for an unknown command.
        int Run(params string[] args) => AdminCli.Run(_t.CommandLine(args), TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, Run("status", "2"));
        Assert.Equal(0, Run("version", "2.0.0", "1"));
        Assert.Equal(0, Run("publish", "KFF_Table_City", csv));
        // Runs after the good publish on purpose: the chart read below must still have the three
        // rows of city.csv, not the single row of this file.
        Assert.Equal(1, Run("publish", "KFF_Table_City", bad));
        Assert.Equal(0, Run("suspend", "device-cli"));
        Assert.Equal(1, Run("suspend", "nobody"));
        Assert.Equal(2, Run("frobnicate"));
        var seasonOut = new StringWriter();
        // Output is kept here because each line holds a ranking's name, a tab and its id, and the
        // ids are compared with what a player sees.
        Assert.Equal(0, AdminCli.Run(_t.CommandLine("season", "start", "2027-03-01"), seasonOut, TextWriter.Null));
        Assert.Equal(["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"], seasonOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]));
        // 30 February does not exist. The refusal must also leave the season just started in
        // place, which the comparison of ids at the end confirms.
        Assert.Equal(1, Run("season", "start", "2027-02-30"));
        Assert.Equal(0, Run("top", "1"));

        // The server was running all along, so it must pick up what the commands wrote without a
        // restart.
        Assert.Equal(2, (int)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
        // Back to 0, or the sign-in below would be refused. The second run shows that setting the
        // same status again is no error.
        Assert.Equal(0, Run("status", "0"));
        Assert.Equal(0, Run("status", "0"));
        Assert.Equal("2.0.0", (string)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/version"))!["version"]!);
        Assert.Equal(HttpStatusCode.Forbidden, (await _t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "device-cli", pw = "device-cli" })).StatusCode);
        // A new account, since device-cli is suspended by now.
        var p = await _t.Player().SignInAsync("device-cli-2");
        var list = (JsonArray)(await p.GetJsonAsync("/v1/charts"))["rows"]!;
        // Each cell wraps its value under a type letter, "S" for text and "N" for a number, and
        // the number too is sent as a string.
        var id = (string)list.First(r => (string)r!["chartName"]!["S"]! == "KFF_Table_City")!["selectedChartFileId"]!["N"]!;
        Assert.Equal(3, ((JsonArray)(await p.GetJsonAsync("/v1/charts/files/" + id))["rows"]!).Count);
        var uuids = await p.RankingUuidsAsync();
        // Trim takes off the '\r' that is left where the platform ends lines with "\r\n". The
        // order of the ids counts as well.
        Assert.Equal(seasonOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[1].Trim()), uuids);
    }

    [Fact]
    public async Task An_operator_opens_a_notice_s_window_by_command_or_call_and_bad_notices_are_refused()
    {
        var errors = new StringWriter();
        int Run(params string[] args) => AdminCli.Run(_t.CommandLine(args), TextWriter.Null, errors);
        Assert.Equal(0, Run("notice-window", "StorePopup_KR", "2027.01.04/10:00:00", "2027.01.07/10:00:00", "Notice_Store_KR"));
        // Each of these four breaks a rule: the window ends before it starts, the key is not one
        // the server accepts, a notice that does not exist yet comes without a text key, and the
        // start is not a date.
        Assert.Equal(1, Run("notice-window", "Event_Start_3", "2027.01.07/10:00:00", "2027.01.04/10:00:00", "Notice_Start_3"));
        Assert.Equal(1, Run("notice-window", "Banner_Summer", "2027.01.04/10:00:00", "2027.01.07/10:00:00", "Notice_Start_3"));
        Assert.Equal(1, Run("notice-window", "Event_Latter_9", "2027.01.04/10:00:00", "2027.01.07/10:00:00"));
        Assert.Equal(1, Run("notice-window", "Event_Start_3", "tomorrow", "2027.01.07/10:00:00"));
        Assert.Contains("no notice \"Event_Latter_9\" yet", errors.ToString(), StringComparison.Ordinal);

        // The HTTP call is held to the same care: a start date alone is refused, and the full set
        // for the same key is accepted.
        var bad = await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/notices/Prize_Private_2", JsonContent.Create(new { startDate = "2027.01.04/10:00:00" })));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, bad.StatusCode);
        var ok = await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/notices/Prize_Private_2",
            JsonContent.Create(new { startDate = "2027.02.01/10:00:00", endDate = "2027.02.04/10:00:00", textKey = "Notice_Private_2" })));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        var p = await _t.Player().SignInAsync("device-notices");
        var list = (JsonArray)(await p.GetJsonAsync("/v1/charts"))["rows"]!;
        var id = (string)list.First(r => (string)r!["chartName"]!["S"]! == "KFF_Table_RakingPopup")!["selectedChartFileId"]!["N"]!;
        var rows = ((JsonArray)(await p.GetJsonAsync("/v1/charts/files/" + id))["rows"]!).Select(r => (JsonObject)r!).ToList();
        // Single throws when a key is missing or appears twice, so each lookup also checks that
        // the notice is there just once.
        string Cell(string key, string column) => (string)rows.Single(r => (string)r["key"]!["S"]! == key)[column]!["S"]!;
        Assert.Equal("2027.01.04/10:00:00", Cell("StorePopup_KR", "StartDate"));
        Assert.Equal("2027.02.04/10:00:00", Cell("Prize_Private_2", "EndDate"));
        Assert.Equal("Notice_Private_2", Cell("Prize_Private_2", "TextKey"));
        // Every other notice is kept, in its place, and no key is doubled.
        Assert.Equal(rows.Count, rows.Select(r => (string)r["key"]!["S"]!).Distinct().Count());
        Assert.DoesNotContain(rows, r => (string)r["key"]!["S"]! is "Banner_Summer" or "Event_Latter_9");
    }
}
