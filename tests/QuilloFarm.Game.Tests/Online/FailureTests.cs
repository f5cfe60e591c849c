/*
 * Runs the game through FaultProxy, which fails or forges chosen requests, and checks what the
 * player sees and what was stored. A test sets Target, AnswerBody where a forged reply is needed,
 * and Plan before the request goes out; other requests reach BackendServer. Faults meant for
 * start-up are planned before GameRun.Start, while tests of a working session begin with
 * GameRun.Loaded. Results are read from the game's fatal list and load count, the log, the
 * server's row and the proxy's Passed queue.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>A start-up call that fails ends in the restart message, never in a start-up that waits for ever.</summary>
public sealed class FailureTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        _proxy = await FaultProxy.StartAsync(_server.Url);
    }

    public async Task DisposeAsync()
    {
        // The proxy goes first because it still forwards to the server.
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    [Theory]
    [InlineData("POST", "/v1/client/init", false)]
    [InlineData("GET", "/v1/app/version", false)]
    [InlineData("GET", "/v1/app/status", false)]
    [InlineData("POST", "/v1/auth/login", false)]
    [InlineData("GET", "/v1/time", false)]
    [InlineData("GET", "/v1/charts", false)]
    [InlineData("GET", "/v1/charts/files/", false)]
    [InlineData("GET", "/v1/tables/KG_Data/rows", false)]
    [InlineData("GET", "/v1/rankings", true)] // the data load still completes
    public void A_failed_start_up_call_shows_the_restart_message(string method, string path, bool loads)
    {
        // The match is by prefix, so "/v1/charts" also covers the chart files. The single fault is
        // spent on the first match, and the list is asked for before any file.
        _proxy.Target = (m, p) => m == method && p.StartsWith(path, StringComparison.Ordinal);
        _proxy.Plan(Fault.BadGateway);

        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message").Settle();

        Assert.Equal("There is a problem with the server.\nPlease restart the app.", Assert.Single(run.Game.fatal).Text);
        // Rankings are asked for after the data load, so that case has already counted one load
        // when the message appears.
        Assert.Equal(loads ? 1 : 0, run.Game.loadDataCompleteCount);
        // An empty plan proves the fault was taken, so the message was not caused by something
        // else.
        Assert.Equal(0, _proxy.FaultsLeft);

        // the button reloads the world and the chain runs again
        run.Game.fatal[0].OnPress();
        // The count carries on across the reload: the rankings case goes from 1 to 2, the others
        // from 0 to 1. The used-up plan lets the second attempt through.
        run.RunUntil(() => run.Game.loadDataCompleteCount == (loads ? 2 : 1), "the data load after the reload");
    }

    [Fact]
    public void A_failed_log_write_is_ignored_and_a_good_one_is_stored()
    {
        using var run = GameRun.Loaded(_device, _proxy.Url);
        // Set after the load, so start-up requests are not touched.
        _proxy.Target = (m, p) => p == "/v1/logs";
        _proxy.Plan(Fault.BadGateway);

        // Two writes meet one fault. Whichever arrives first gets the 502 and the other is stored,
        // so the counts below hold in either order.
        run.Backend.InsertLog("PlayLog", "Achieve_Lv", "LV_2");
        run.Backend.InsertLog("PlayLog", "Achieve_Lv", "LV_3");
        run.Settle();

        Assert.Empty(run.Game.fatal);
        Assert.Equal(1, run.LogCount("로그 저장 성공"));
        // Passed is filled only after the server has answered, so the refused write does not
        // appear in it.
        Assert.Single(_proxy.Passed, p => p == "POST /v1/logs");
    }

    [Fact]
    public void The_backend_logout_ends_the_session()
    {
        using var run = GameRun.Loaded(_device, _proxy.Url);
        run.Settle();

        run.Backend.Logout();
        // The wait panel goes up within the call itself, before any answer, and must be back at 0
        // once the answer is handled.
        Assert.Equal(1, run.Backend.waitPanelCount);
        run.Settle();

        Assert.Equal(LoginType.None, run.Backend.loginType);
        Assert.Equal(0, run.Backend.waitPanelCount);
        Assert.False(run.Backend.client!.IsSignedIn);
        Assert.Equal(1, run.LogCount("로그아웃에 성공했습니다"));
        // a second logout has no session to end
        run.Backend.Logout();
        run.Settle();
        // Without a session the logout ends in a fatal message; the count of one covers both
        // logouts.
        Assert.Single(run.Game.fatal);
    }

    [Fact]
    public void A_returning_player_without_a_country_looks_it_up_and_saves_it_with_the_next_full_save()
    {
        using (var first = GameRun.Loaded(_device, _proxy.Url))
        {
            first.Backend.SaveFirstData();
            first.RunUntil(() => first.Backend.userDataInDate != "", "the first row").Settle();
            // Confirms the starting point: the row exists with no country, which is what makes the
            // next start look it up.
            Assert.Equal("", BackendMgr.GetCell(first.ServerRow()!.Value, "Country"));
        }

        using var run = GameRun.Loaded(_device, _proxy.Url);
        run.RunUntil(() => run.Backend.country != "", "the country lookup");
        Assert.Equal("KR", run.Backend.country);
        // The looked-up value is held in the Backend until a save carries it, so the row is read
        // only after this call.
        run.Backend.SaveFieldInfo(null, null);
        run.Settle();
        Assert.Equal("KR", BackendMgr.GetCell(run.ServerRow()!.Value, "Country"));
    }

    /// <summary>
    /// The bodies fail at successive depths: no rows at all, an empty list, a row without a file
    /// id, and an id typed as a number whose text is not one.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"rows\":[]}")]
    [InlineData("{\"rows\":[{\"chartName\":{\"S\":\"KFF_Table_Level\"}}]}")]
    [InlineData("{\"rows\":[{\"chartName\":{\"S\":\"KFF_Table_Level\"},\"selectedChartFileId\":{\"N\":\"x1\"}}]}")]
    public void A_chart_list_the_start_up_cannot_finish_shows_the_restart_message(string body)
    {
        // An exact match keeps the forged list from being served for a chart file request.
        _proxy.Target = (m, p) => p == "/v1/charts";
        _proxy.AnswerBody = body;
        _proxy.Plan(Fault.Answer);

        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message");

        Assert.Equal(0, run.Game.loadDataCompleteCount);
        Assert.DoesNotContain(_proxy.Passed, p => p.StartsWith("GET /v1/charts/files/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chart_whose_rows_do_not_read_is_refused_whole_and_not_cached()
    {
        _proxy.Target = (m, p) => p.StartsWith("/v1/charts/files/", StringComparison.Ordinal);
        // The row is valid JSON, but its No holds the word "one" where a number is needed.
        _proxy.AnswerBody = "{\"rows\":[{\"No\":{\"S\":\"one\"}}]}";
        _proxy.Plan(Fault.Answer);

        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message");

        Assert.Equal(0, run.Game.loadDataCompleteCount);
        // the error names the chart, and that chart has neither a copy nor a stored version
        var error = Assert.Single(run.Fakes.Log.Entries, e => e.Kind == QuilloFarm.Engine.Services.LogKind.Error).Message;
        // the first chart file asked for is refused, whichever that is; one chart's name begins another's
        var chart = QuilloFarm.Game.Data.ChartNames.All.Where(c => error.StartsWith(c, StringComparison.Ordinal)).MaxBy(c => c.Length);
        // MaxBy gives null when nothing matches, so this fails if the error begins with no known
        // chart name. Where two names match, the longer one is the chart meant.
        Assert.NotNull(chart);
        Assert.False(run.Fakes.DataFolder.Exists(ChartCache.FileName(ChartCache.KeyOf(chart)!)));
        Assert.Equal("", _device.Settings.GetString(chart, ""));
        // nothing after the refused chart in the list's order (by name) was applied or cached
        var after = QuilloFarm.Game.Data.ChartNames.All.Order(StringComparer.Ordinal).SkipWhile(c => c != chart).Skip(1);
        Assert.All(after, c => Assert.Equal("", _device.Settings.GetString(c, "")));
    }

    [Fact]
    public void A_saved_row_that_does_not_read_shows_the_restart_message_and_is_left_alone()
    {
        // Storing a key by hand makes this start look like a returning player's, and the forged
        // row below carries the same inDate.
        _device.Settings.SetString("savedUserDataInDate", "row-1");
        _proxy.Target = (m, p) => m == "GET" && p == "/v1/tables/KG_Data/rows";
        // Exp reads well and Water does not, so one bad column must be enough to refuse the row.
        _proxy.AnswerBody = "{\"rows\":[{\"inDate\":{\"S\":\"row-1\"},\"Exp\":{\"N\":\"12\"},\"Water\":{\"N\":\"lots\"}}]}";
        _proxy.Plan(Fault.Answer);

        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message").Settle();

        Assert.Equal(0, run.Game.loadDataCompleteCount);
        Assert.Contains(run.Fakes.Log.Entries, e => e.Message.Contains("KG_Data column Water: 'lots'", StringComparison.Ordinal));
        // No write or delete for the table reached the server, so the unreadable row was neither
        // replaced nor removed.
        Assert.DoesNotContain(_proxy.Passed, p => !p.StartsWith("GET", StringComparison.Ordinal) && p.Contains("KG_Data", StringComparison.Ordinal));
    }
}
