/*
 * Checks how the game saves the player's row when the server fails. The game runs through a proxy
 * whose Target picks the requests to hit and whose Plan lists the faults they get, one each. Tests
 * first load the game, and often create a row, before setting Target and Plan, so that setup runs
 * undisturbed. They then compare the game's state, the requests the proxy passed on and the row
 * the server holds.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>Row writes through a relay that fails on purpose: bounded retries, then the restart message.</summary>
public sealed class CloudSaveTests : IAsyncLifetime
{
    // Short, so that stalls run into it; the start-up runs with the usual one.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        _proxy = await FaultProxy.StartAsync(_server.Url);
        // Longer than the one-second client timeout, so a stalled request times out before the
        // proxy lets go of it.
        _proxy.StallFor = TimeSpan.FromSeconds(2.5);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    private GameRun Loaded()
    {
        var run = GameRun.Loaded(_device, _proxy.Url);
        // Set after loading, because the shorter limit is meant only for the writes under test.
        run.Backend.client!.Timeout = Timeout;
        return run;
    }

    /// <summary>A guest past the tutorial, with a row holding Exp 10.</summary>
    private GameRun PlayerWithRow()
    {
        var run = Loaded();
        run.Backend.user!.Exp = 10;
        run.Backend.SaveFirstData();
        // The row's inDate is filled in once the insert is answered. Without this wait a following
        // save would have no row to update.
        run.RunUntil(() => run.Backend.userDataInDate != "", "the first row").Settle();
        return run;
    }

    /// <summary>
    /// Matches updates of an existing row only; inserts are POST requests to the path without a row
    /// id.
    /// </summary>
    private static bool IsRowUpdate(string method, string path) => method == "PUT" && path.StartsWith("/v1/tables/KG_Data/rows/", StringComparison.Ordinal);

    /// <summary>
    /// No outage has more than four faults. A save gets five tries in all, so with four BadGateway
    /// faults tries 1 to 4 fail and the fifth succeeds.
    /// </summary>
    public static TheoryData<Fault[]> RecoverableOutages => new()
    {
        new[] { Fault.BadGateway, Fault.BadGateway, Fault.BadGateway, Fault.BadGateway },
        new[] { Fault.Drop, Fault.Stall, Fault.BadGateway, Fault.Drop },
        new[] { Fault.LoseAnswer, Fault.Stall },
    };

    [Theory]
    [MemberData(nameof(RecoverableOutages))]
    public void A_full_save_survives_an_outage_shorter_than_its_retries(Fault[] faults)
    {
        using var run = PlayerWithRow();
        _proxy.Target = IsRowUpdate;
        _proxy.Plan(faults);
        var saved = 0;
        run.Backend.user!.Exp = 777;
        run.Backend.SaveFieldInfo(null, () => saved++);

        // Also stops on a fatal message, so that a save that gave up fails at the next check
        // rather than by running out of time.
        run.RunUntil(() => saved == 1 || run.Game.fatal.Count > 0, "the save", 60);

        Assert.Empty(run.Game.fatal);
        // With no faults left, the save went through the whole planned outage and didn't succeed
        // early.
        Assert.Equal(0, _proxy.FaultsLeft);
        Assert.Equal(0, run.Backend.retryCount_updateMyData);
        Assert.Equal("777", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
    }

    [Fact]
    public void A_fifth_failure_shows_the_restart_message_and_the_saved_row_stays_as_it_was()
    {
        using var run = PlayerWithRow();
        _proxy.Target = IsRowUpdate;
        // One fault more than the retries can absorb: the first try and all four retries fail.
        _proxy.Plan(Fault.BadGateway, Fault.BadGateway, Fault.BadGateway, Fault.BadGateway, Fault.BadGateway);
        run.Backend.user!.Exp = 777;
        run.Backend.SaveFieldInfo(null, null);

        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message", 60);

        Assert.Equal("There is a problem with the server.\nPlease restart the app.", run.Game.fatal[0].Text);
        // The proxy answered all five tries itself, so no PUT reached the server and the row keeps
        // the Exp of 10 from setup.
        Assert.Equal(0, _proxy.Passed.Count(p => p.StartsWith("PUT", StringComparison.Ordinal)));
        Assert.Equal("10", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
    }

    [Fact]
    public void An_insert_whose_answer_was_lost_is_sent_again_and_still_makes_one_row()
    {
        using var run = Loaded();
        _proxy.Target = (method, path) => method == "POST" && path == "/v1/tables/KG_Data/rows";
        // The first insert reaches the server but its answer is lost, the second is stopped at the
        // proxy, and the third gets through.
        _proxy.Plan(Fault.LoseAnswer, Fault.BadGateway);
        run.Backend.user!.Exp = 42;
        run.Backend.SaveFirstData();

        run.RunUntil(() => run.Backend.userDataInDate != "", "the first row", 60);

        Assert.Empty(run.Game.fatal);
        // Three sends, of which two reached the server. The second of those must not add another
        // row, and the game must end up with the id of the row that exists.
        Assert.Equal(2, _proxy.Passed.Count(p => p == "POST /v1/tables/KG_Data/rows"));
        var row = run.ServerRow()!.Value;
        Assert.Equal(run.Backend.userDataInDate, BackendMgr.GetCell(row, "inDate"));
        Assert.Equal("42", BackendMgr.GetCell(row, "Exp"));
    }

    [Fact]
    public void The_restart_message_reloads_the_world_and_the_chain_runs_again()
    {
        _proxy.Target = (method, path) => path == "/v1/app/status";
        _proxy.Plan(Fault.BadGateway);
        // Starts without waiting for a full load, since the failed status request stops the
        // start-up chain before its data load.
        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message");
        Assert.Equal(0, run.Game.loadDataCompleteCount);

        // Pressing the message's button requests the reload. The plan is used up by then, so the
        // second pass through the chain succeeds.
        run.Game.fatal[0].OnPress();
        run.RunUntil(() => run.Game.loadDataCompleteCount > 0, "the data load after the reload");

        Assert.Equal(1, run.Fakes.App.ReloadRequests);
        Assert.Single(run.Game.fatal);
        Assert.Equal(1, run.LogCount("초기화 성공!"));
        Assert.Equal(LoginType.Guest, run.Backend.loginType);
    }

    [Fact]
    public void A_write_answered_after_a_reload_of_the_world_still_runs_its_callback()
    {
        using var run = PlayerWithRow();
        _proxy.Target = IsRowUpdate;
        _proxy.Plan(Fault.Slow);
        var saved = 0;
        run.Backend.user!.Exp = 91;
        run.Backend.SaveFieldInfo(null, () => saved++);
        // Reloads while the slowed write is still unanswered; its callback has to outlive the old
        // world.
        run.Backend.ResetGameScene();

        run.RunUntil(() => saved == 1, "the write's answer after the reload").Settle();

        Assert.Equal(1, run.Fakes.App.ReloadRequests);
        // One load from setup and one after the reload.
        Assert.Equal(2, run.Game.loadDataCompleteCount);
        Assert.Equal("91", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public void Nothing_is_written_during_the_tutorial()
    {
        using var run = Loaded();
        run.Backend.user!.Exp = 5;
        run.Backend.SaveFieldInfo(null, null);
        run.Backend.SaveProfileAndAvatar();
        run.Frames(30);
        // Reading the rows is allowed in the tutorial, so GET requests are left out of the check.
        Assert.DoesNotContain(_proxy.Passed, p => p.Contains("KG_Data/rows", StringComparison.Ordinal) && !p.StartsWith("GET", StringComparison.Ordinal));
        Assert.Null(run.ServerRow());
    }

    [Fact]
    public void A_new_write_replaces_a_pending_retry_and_inherits_its_count()
    {
        using var run = PlayerWithRow();
        _proxy.Target = IsRowUpdate;
        _proxy.Plan(Fault.BadGateway, Fault.BadGateway);
        int first = 0, second = 0;
        run.Backend.SaveFieldInfo(null, () => first++);
        // Both planned faults are spent and the count is 2, so a retry of the first save is now
        // pending when the second save comes.
        run.RunUntil(() => run.Backend.retryCount_updateMyData == 2 && _proxy.FaultsLeft == 0, "two failed tries").Settle();

        run.Backend.user!.Exp = 55;
        run.Backend.SaveFieldInfo(null, () => second++);
        run.Host.Advance(TimeSpan.FromSeconds(4));
        run.Settle();

        // The replaced save's callback never runs; only the newer one reports success.
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0, run.Backend.retryCount_updateMyData);
        // The two failed tries ended at the proxy. A single PUT reaching the server shows that the
        // old retry was not sent beside the new write.
        Assert.Single(_proxy.Passed, p => p.StartsWith("PUT", StringComparison.Ordinal));
        Assert.Equal("55", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
    }

    [Fact]
    public async Task A_web_accounts_full_save_writes_the_fifth_score_the_flagged_coins_and_this_weeks_play_time_only()
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("lena@example.com"));
        // With the key in the settings and the password in the secure store, the game signs in as
        // this member on its next start.
        _device.Settings.SetString("UserKey", member.UserKey);
        _device.SecureStore.Set("PW", member.Password);
        using var run = Loaded();
        run.Backend.SaveFirstData();
        run.RunUntil(() => run.Backend.userDataInDate != "", "the first row").Settle();
        var b = run.Backend;
        b.user!.Score_1 = 99;
        b.user.Score_5 = 7;
        b.user.Coin_2 = 40;
        b.user.Coin_3 = 50;
        // The flags count from zero, so index 1 belongs to Coin_2. Coin_3 has a new value too, but
        // its flag stays unset.
        b.isAddCoin[1] = true;
        b.totalPlaySec = 100;
        b.totalPlaySecOfWeek[0] = 60;
        b.totalPlaySecOfWeek[1] = 30;
        b.user.PrivacyAgree = 1;
        b.user.PrivacyAgreeDate = new DateTime(2026, 12, 23, 12, 30, 5);

        b.SaveFieldInfo(null, null);
        run.Settle();

        var row = run.ServerRow()!.Value;
        // Score_1 still reads 0 although the user object holds 99; of the two scores set, only
        // Score_5 is written.
        Assert.Equal("0", BackendMgr.GetCell(row, "Score_1"));
        Assert.Equal("7", BackendMgr.GetCell(row, "Score_5"));
        Assert.Equal("40", BackendMgr.GetCell(row, "Coin_2"));
        // An absent cell reads as null, which shows that the unflagged coin was left out and not
        // saved as 0.
        Assert.Null(BackendMgr.GetCell(row, "Coin_3"));
        // The save clears the flag, so the coin isn't written again until something sets it anew.
        Assert.False(b.isAddCoin[1]);
        Assert.Equal("60", BackendMgr.GetCell(row, "TotalPlaySec_1"));
        // The weekly totals also count from zero: index 0 is saved as TotalPlaySec_1, while the 30
        // seconds at index 1 are left out.
        Assert.Null(BackendMgr.GetCell(row, "TotalPlaySec_2"));
        Assert.Equal("2026-12-23T12:30:05", BackendMgr.GetCell(row, "PrivacyAgreeDate"));

        // and it all reads back
        using var again = GameRun.Loaded(_device, _proxy.Url);
        Assert.Equal(new DateTime(2026, 12, 23, 12, 30, 5), again.Backend.user!.PrivacyAgreeDate);
        Assert.Equal(40, again.Backend.user.Coin_2);
        // The overall play time isn't checked in the row above; that it was saved shows only here,
        // after a second load on the same device.
        Assert.Equal(100, again.Backend.totalPlaySec);
        Assert.Equal(60, again.Backend.totalPlaySecOfWeek[0]);
    }
}
