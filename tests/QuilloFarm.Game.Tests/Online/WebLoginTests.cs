/*
 * Drives the web login from a guest's game: MabrelLogin opens the page, and an address comes back
 * either from inside the web view or as a link from outside. GuestWithRow and MemberWithRow set up
 * the two sides on separate devices, and SignInThroughThePage plays the page's own return. An
 * address from the page signs in at once, while a link from outside must be confirmed, and is
 * ignored when no web login is open. An account with progress normally leads to a second question,
 * which progress to keep, and the guest's saves are held while it is up.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>
/// The brand web account during play: the login page in the web view, its return address, and the choice between
/// the account's saved progress and the guest's.
/// </summary>
public sealed class WebLoginTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private readonly TestDevice _device = new();
    /// <summary>
    /// Has its own device id and stores, so the account can be played beforehand without leaving
    /// its credentials or settings on the guest's device.
    /// </summary>
    private readonly TestDevice _otherDevice = new("headless-device-0002");

    public async Task InitializeAsync() => _server = await BackendServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
        _otherDevice.Dispose();
    }

    /// <summary>A guest past the tutorial whose row holds <paramref name="exp"/>.</summary>
    private GameRun GuestWithRow(int exp)
    {
        // The run is handed back still going, so the caller must dispose it. It is settled first,
        // which keeps the first insert from mixing with the writes a test makes next.
        var run = GameRun.Loaded(_device, _server.Url);
        run.Backend.user!.Exp = exp;
        run.Backend.SaveFirstData();
        run.RunUntil(() => run.Backend.userDataInDate != "", "the guest's first row").Settle();
        return run;
    }

    /// <summary>A web account whose saved row holds <paramref name="exp"/>, played on another device.</summary>
    private async Task<WebMember> MemberWithRow(string email, int exp, int week1Score = 0)
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync(email));
        // Key, password and email are put where a signed-in device keeps them, so the start below
        // enters the account instead of signing up a guest.
        _otherDevice.Settings.SetString("UserKey", member.UserKey);
        _otherDevice.SecureStore.Set("PW", member.Password);
        _otherDevice.Settings.SetString("Email", member.Email);
        using (var run = GameRun.Loaded(_otherDevice, _server.Url))
        {
            run.Backend.user!.Exp = exp;
            run.Backend.SaveFirstData();
            run.RunUntil(() => run.Backend.userDataInDate != "", "the account's first row").Settle();
        }
        // The score needs a second run because the first save writes a week score of 0. This run
        // starts from the saved row, sets Score_1 and its flag at index 0, and submits. With the
        // default of 0 the account has a row but no ranking entry.
        if (week1Score > 0)
        {
            using var run = GameRun.Loaded(_otherDevice, _server.Url);
            run.Settle(); // the start-up check first, so this is the only submission
            run.Backend.user!.Score_1 = week1Score;
            run.Backend.isAddScore[0] = true;
            run.Backend.SubmitScore();
            // Waits for exactly one success line, which holds only because the start-up check was
            // settled before the submission.
            run.RunUntil(() => run.LogCount("Update Ranking Success : 0") == 1, "the week-1 submission").Settle();
        }
        return member;
    }

    /// <summary>
    /// Opens the page, checks how it was set up, then sends the view itself to the address. That
    /// differs from App.OpenLink, which delivers the same address from outside and brings up the
    /// confirmation.
    /// </summary>
    private static void SignInThroughThePage(GameRun run, string address)
    {
        run.Backend.MabrelLogin();
        var view = run.Fakes.WebView.Current!;
        Assert.Equal(run.Config.LoginPageUrl, view.Url);
        Assert.Equal("LOGIN", view.Options.Title);
        Assert.Equal("#000000", view.Options.NavigationBarColor);
        Assert.Equal([BackendMgr.LoginScheme], view.Schemes);
        Assert.True(run.Fakes.WebView.Navigate(address));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_web_account_without_progress_takes_over_the_guests(bool percentEncoded)
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("bob@example.com"));
        using var run = GuestWithRow(10);
        // Only in memory: the guest's saved row still says 10. The account's row must end up with
        // 250, which shows that the switch carries the current progress and not the last saved
        // one.
        run.Backend.user!.Exp = 250;

        // The address separates its last pieces with a hash sign, which may arrive as %23; both
        // forms have to give the same key and password.
        SignInThroughThePage(run, percentEncoded ? member.Address.Replace("#", "%23") : member.Address);
        run.RunUntil(() => run.LogCount("Update Ranking Success : 0") == 1, "the account switch and its submission").Settle();

        Assert.Empty(run.Game.fatal);
        // The account has no row of its own, so there is nothing to choose between and no question
        // appears.
        Assert.Empty(run.Game.asks);
        Assert.False(run.Fakes.WebView.IsOpen);
        Assert.Equal(LoginType.Custom, run.Backend.loginType);
        Assert.Equal("BOB", run.Backend.nickname);
        Assert.Equal(member.UserKey, _device.Settings.GetString("UserKey", ""));
        Assert.Equal(member.Password, _device.SecureStore.Get("PW"));
        // The fallback x would come back if the setting were missing, so the empty result means it
        // was stored as empty.
        Assert.Equal("", _device.Settings.GetString("savedUserDataInDate", "x"));
        var row = run.ServerRow()!.Value;
        Assert.Equal("250", BackendMgr.GetCell(row, "Exp"));
        Assert.Equal(member.UserKey, BackendMgr.GetCell(row, "UserKey"));
        Assert.Equal(run.Backend.userDataInDate, BackendMgr.GetCell(row, "inDate"));
        Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Message.Contains(member.Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_login_link_that_no_web_login_asked_for_is_ignored()
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("mallory@example.com"));
        using var run = GuestWithRow(10);

        run.Fakes.App.OpenLink(member.Address);
        run.Frames(10).Settle();

        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        Assert.Equal("", _device.Settings.GetString("UserKey", ""));
        // The link is remembered but not acted on: the login type and the stored key above are
        // still the guest's.
        Assert.Equal(member.Address, run.Backend.deeplinkURL);
        Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Message.Contains(member.Address, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_launch_link_waits_until_the_start_up_has_loaded_and_signs_in_only_once_the_player_confirms(bool confirmed)
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("carol@example.com"));

        // The link is set before the game starts, so it is already waiting while the start-up
        // chain runs.
        using var run = GameRun.Start(_device, _server.Url, before: r => r.Fakes.App.LaunchLink = member.Address);
        run.RunUntil(() => run.Game.asks.Count == 1, "the question naming the link's account").Settle();

        // When the question appears the chain has finished once, and the player is still a guest
        // until the answer.
        Assert.Equal(1, run.Game.loadDataCompleteCount);
        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        Assert.Contains("carol@example.com", run.Game.asks[0].Text, StringComparison.Ordinal);
        if (!confirmed)
        {
            run.Game.asks[0].No();
            run.Frames(10).Settle();
            Assert.Equal(LoginType.Guest, run.Backend.loginType);
            Assert.Equal("", _device.Settings.GetString("UserKey", ""));
            return;
        }
        run.Game.asks[0].Yes();
        // Login type and key are in place when this wait ends; the nickname is checked only after
        // the settle that follows.
        run.RunUntil(() => run.Backend.loginType == LoginType.Custom, "the link's sign-in");
        Assert.Equal(member.UserKey, _device.Settings.GetString("UserKey", ""));
        run.Settle();
        Assert.Equal("CAROL", run.Backend.nickname);
        Assert.Empty(run.Game.fatal);
    }

    [Theory]
    [InlineData("the page closed")]
    [InlineData("the page timed out")]
    public async Task A_login_link_after_the_login_page_has_gone_is_ignored(string how)
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("mallory@example.com"));
        using var run = GuestWithRow(10);
        run.Backend.MabrelLogin();
        Assert.True(run.Fakes.WebView.IsOpen);
        if (how == "the page closed")
        {
            run.Fakes.WebView.Close();
            run.Frames(2);
        }
        else
        {
            // Longer frames make the wait cheaper: one second takes 4 frames instead of 60. The
            // two extra seconds carry the clock past the limit, and the usual rate is restored
            // before the link is sent.
            run.Host.FrameSeconds = 0.25;
            run.Host.Advance(TimeSpan.FromSeconds(BackendMgr.WebLoginTimeoutSeconds + 2));
            run.Host.FrameSeconds = 1.0 / 60;
            Assert.False(run.Fakes.WebView.IsOpen);
        }

        run.Fakes.App.OpenLink(member.Address);
        run.Frames(10).Settle();

        Assert.Empty(run.Game.asks);
        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        Assert.Equal("", _device.Settings.GetString("UserKey", ""));
    }

    [Fact]
    public void A_fatal_message_closes_the_login_page_that_would_cover_it_and_ends_the_web_login()
    {
        using var run = GuestWithRow(10);
        run.Backend.MabrelLogin();
        Assert.True(run.Fakes.WebView.IsOpen);

        run.Backend.ShowRestartPopup("502", "Test", "a failure during the web login");
        run.Frames(2);

        Assert.False(run.Fakes.WebView.IsOpen);
        Assert.Single(run.Game.fatal);
        // Has the same five pieces as a real return address. With the web login ended by the fatal
        // message, it must not even raise the question.
        run.Fakes.App.OpenLink("reruvizezora://login?key?pw?eve@example.com?web");
        run.Frames(5);
        Assert.Empty(run.Game.asks);
    }

    [Fact]
    public async Task A_login_link_from_outside_during_the_web_login_asks_first_and_a_refusal_keeps_the_guest()
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("mallory@example.com"));
        using var run = GuestWithRow(10);
        run.Backend.MabrelLogin();

        // The page is open, so the link is not ignored, but it did not come through the view and
        // therefore has to be confirmed.
        run.Fakes.App.OpenLink(member.Address);
        run.RunUntil(() => run.Game.asks.Count == 1, "the question naming the link's account");
        Assert.Contains("mallory@example.com", run.Game.asks[0].Text, StringComparison.Ordinal);
        run.Game.asks[0].No();
        run.Frames(10).Settle();

        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        Assert.Equal("", _device.Settings.GetString("UserKey", ""));
        Assert.Equal("10", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
    }

    [Fact]
    public async Task Keeping_the_accounts_progress_restarts_into_it_and_the_guests_late_writes_never_reach_it()
    {
        var member = await MemberWithRow("dave@example.com", 999);
        using var run = GuestWithRow(10);

        SignInThroughThePage(run, member.Address);
        run.RunUntil(() => run.Game.asks.Count == 1, "the restore question").Settle();
        // The account is already signed in while the question is up, so ServerRow now reads the
        // account's row. A save let through here would replace its 999 with the guest's 11.
        Assert.True(run.Backend.isAccountSwitchPending);
        // a harvest while the question is up
        run.Backend.user!.Exp = 11;
        run.Backend.SaveFieldInfo(null, null);
        run.Settle();
        Assert.Equal("999", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));

        run.Game.asks[0].Yes();
        // The guest's start counted 1 and the reload brings it to 2.
        run.RunUntil(() => run.Game.loadDataCompleteCount == 2, "the restart into the account").Settle();

        Assert.Equal(1, run.Fakes.App.ReloadRequests);
        Assert.Equal(LoginType.Custom, run.Backend.loginType);
        Assert.Equal(999, run.Backend.user!.Exp);
        Assert.Equal("DAVE", run.Backend.nickname);
        // Checked again after the restart, because the held save of 11 could otherwise have been
        // sent once the question was answered.
        Assert.Equal("999", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public async Task Keeping_the_current_progress_overwrites_the_account_and_the_held_writes_follow()
    {
        var member = await MemberWithRow("erin@example.com", 999);
        using var run = GuestWithRow(10);

        SignInThroughThePage(run, member.Address);
        run.RunUntil(() => run.Game.asks.Count == 1, "the restore question").Settle();
        run.Backend.user!.Exp = 12;
        run.Backend.SaveFieldInfo(null, null);
        run.Settle();
        Assert.Equal("999", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));

        // No keeps the guest's progress: the held save is released and the account's 999 becomes
        // 12, the value at the time of the answer, without a reload.
        run.Game.asks[0].No();
        run.Settle();

        Assert.False(run.Backend.isAccountSwitchPending);
        Assert.Equal("12", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
        Assert.Equal(0, run.Fakes.App.ReloadRequests);
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public async Task A_prize_winner_of_an_ended_week_is_restored_without_the_question()
    {
        var member = await MemberWithRow("frank@example.com", 999, week1Score: 5000);
        // Must follow the account's submission, which belongs to week index 0, and precede the
        // guest's start, which then finds index 1. Seven days later the week of the 5000 has
        // ended.
        _server.Clock.Set(BackendServer.Wednesday.AddDays(7));
        using var run = GuestWithRow(10);
        Assert.Equal(1, run.Backend.GetScoreWeekIdx());

        SignInThroughThePage(run, member.Address);
        run.RunUntil(() => run.Game.loadDataCompleteCount == 2, "the restart into the account").Settle();

        Assert.Empty(run.Game.asks);
        Assert.Equal(999, run.Backend.user!.Exp);
        // Index 0 is the ended week, where the 5000 submitted from the other device took first
        // place.
        Assert.Equal(1, run.Backend._myRankInfo[0]!.rank);
        Assert.Equal(5000, run.Backend._myRankInfo[0]!.coin);
    }
}
