/*
 * Runs the game's start-up chain through GameRun against a live BackendServer and checks what it
 * leaves in memory, on the device and on the server. xUnit makes a new instance for each test, so
 * each gets its own server and device. Where a test starts the game twice, the first run is
 * disposed before the second begins, so the second finds what the device's stores and the server
 * have kept. The order of requests is read from a proxy placed between game and server.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The start-up chain against the real backend: sign-in, server time, charts, the player's row, rankings.</summary>
public sealed class StartupTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync() => _server = await BackendServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    [Fact]
    public async Task New_device_signs_up_as_guest_loads_every_chart_and_starts_the_tutorial()
    {
        // Published before the run starts, so the first start downloads this row and the log check
        // at the end has an address to look for.
        await _server.PublishAsync(ChartNames.PrizeLink, "No,UserKey,URL\n1,mbr_00000000000000000007,https://prizes.example/k7Qx2\n");
        using var run = GameRun.Loaded(_device, _server.Url);
        var backend = run.Backend;

        Assert.Equal(1, run.Game.loadDataCompleteCount);
        Assert.True(run.Data.isLoadDataComplete);
        Assert.Equal(LoginType.Guest, backend.loginType);
        Assert.True(backend.isTutorial);
        Assert.Equal("", backend.userDataInDate);
        Assert.Equal(1, run.LogCount("회원가입에 성공했습니다"));
        // a guest keeps no credentials
        Assert.Equal("", _device.Settings.GetString("UserKey", "x"));
        Assert.Null(_device.SecureStore.Get("PW"));
        // the service's clock, not the device's
        Assert.InRange((run.Time.NowTime - BackendServer.Wednesday.UtcDateTime).TotalSeconds, -5, 5);
        // every table filled and cached with its file id
        Assert.NotEmpty(run.Data._flowerInfo);
        Assert.NotEmpty(run.Data._levelInfo);
        Assert.Equal(4, backend._weekDate_start.Count);
        foreach (var chart in ChartNames.All)
        {
            Assert.True(run.Fakes.DataFolder.Exists(ChartCache.FileName(ChartCache.KeyOf(chart)!)), chart);
            Assert.NotEqual("", _device.Settings.GetString(chart, ""));
        }
        Assert.All(backend._uuid_rank, uuid => Assert.NotEqual("", uuid));
        // The server's clock stands on a Wednesday in the first of the four weeks, hence index 0.
        Assert.Equal(0, backend.GetScoreWeekIdx());
        Assert.Equal(0, backend.waitPanelCount);
        // a winner's personal prize address is not for the log
        Assert.Equal("https://prizes.example/k7Qx2", Assert.Single(run.Data._prizeLinkInfo).URL);
        Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Message.Contains("k7Qx2", StringComparison.Ordinal));
        run.Settle();
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public async Task The_row_and_the_ranking_list_are_asked_for_with_the_chart_list_and_taken_in_their_turn()
    {
        await using var proxy = await FaultProxy.StartAsync(_server.Url);
        using (var first = GameRun.Loaded(_device, proxy.Url))
        {
            first.Backend.user!.Exp = 300;
            first.Backend.SaveFirstData();
            first.RunUntil(() => first.Backend.userDataInDate != "", "the first row");
        }
        // A changed chart is downloaded at the next start: the row and the list are already on their way by then.
        await _server.PublishAsync(ChartNames.PrizeLink, "No,UserKey,URL\n1,mbr_00000000000000000007,https://prizes.example/k7Qx2\n");
        // Drops the first run's requests, so the positions and counts below belong to the second
        // start alone.
        proxy.Arrived.Clear();

        using var run = GameRun.Loaded(_device, proxy.Url);

        var passed = proxy.Arrived.ToList();
        var chartFile = passed.FindIndex(p => p.StartsWith("GET /v1/charts/files/", StringComparison.Ordinal));
        // FindIndex and IndexOf give -1 when nothing matches, which the lower bound 0 rejects.
        // With the chart file at 5, a row request at 2 passes and one at 6 fails.
        Assert.InRange(chartFile, 0, passed.Count);
        Assert.InRange(passed.IndexOf("GET /v1/tables/KG_Data/rows"), 0, chartFile);
        Assert.InRange(passed.IndexOf("GET /v1/rankings"), 0, chartFile);
        // A second request would mean that the early answer was not used and the row was asked for
        // again.
        Assert.Single(passed, p => p == "GET /v1/tables/KG_Data/rows");
        Assert.Single(passed, p => p == "GET /v1/rankings");
        // the row is applied after the charts, as before
        Assert.False(run.Backend.isTutorial);
        Assert.Equal(300, run.Backend.user!.Exp);
        Assert.Equal("https://prizes.example/k7Qx2", Assert.Single(run.Data._prizeLinkInfo).URL);
        run.Settle();
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public void First_save_at_the_tutorials_end_inserts_the_row_and_binds_it_to_the_device()
    {
        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            run.Backend.user!.Exp = 120;
            run.Backend.user.Score_1 = 55;
            run.Backend.SaveFirstData();
            // The insert is answered some frames later and the key stays empty until then, so
            // reading the row earlier could find none.
            run.RunUntil(() => run.Backend.userDataInDate != "", "the first row");
            // The device keeps this word until a later start reads the row; the second run below
            // replaces it with the row's key.
            Assert.Equal("first", _device.Settings.GetString("savedUserDataInDate", ""));
            var row = run.ServerRow()!.Value;
            Assert.Equal("120", BackendMgr.GetCell(row, "Exp"));
            // The 55 set above does not reach the row: the first insert leaves the week's score at
            // 0.
            Assert.Equal("0", BackendMgr.GetCell(row, "Score_1"));
        }

        // the next start reads the row back and binds the device to its key
        using (var again = GameRun.Loaded(_device, _server.Url))
        {
            Assert.False(again.Backend.isTutorial);
            Assert.Equal(120, again.Backend.user!.Exp);
            Assert.Equal(again.Backend.userDataInDate, _device.Settings.GetString("savedUserDataInDate", ""));
            Assert.Equal(0, again.LogCount("회원가입에 성공했습니다"));
            Assert.Equal(1, again.LogCount("저장된 세션으로 로그인했습니다"));
            // every chart from the cache
            Assert.Equal(0, again.LogCount("GetChartcontents Success"));
            // Shows that the cached files were really read, since skipped charts would also log no
            // download.
            Assert.NotEmpty(again.Data._flowerInfo);
        }
    }

    [Fact]
    public void Reinstalled_guest_finds_an_unknown_row_deletes_it_and_starts_over()
    {
        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            run.Backend.user!.Exp = 300;
            run.Backend.SaveFirstData();
            run.RunUntil(() => run.Backend.userDataInDate != "", "the first row");
        }
        // Clears savedUserDataInDate but keeps the device id, so the row with 300 is still on the
        // server while the device has no record of it.
        _device.Reinstall();

        using var fresh = GameRun.Loaded(_device, _server.Url);
        Assert.True(fresh.Backend.isTutorial);
        Assert.Equal(0, fresh.Backend.user!.Exp);
        // Exp 0 alone would also fit a row that was merely ignored; the null shows that it was
        // deleted.
        Assert.Null(fresh.ServerRow());
        Assert.NotEqual("", _device.Settings.GetString("savedUserDataInDate", ""));
    }
}
