/*
 * Checks how the start-up ends when it does not simply load a new guest: with a notice, a fatal
 * popup, or a stored account signed in. Each test prepares the server or the device's stores
 * first, then starts a run and looks at what RecordingGame collected. Popup buttons are pressed by
 * calling the recorded actions. Tests that need an existing account make it with an earlier run on
 * the same device.
 */
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The start-up's other endings: maintenance, updates, suspended accounts, stored web accounts.</summary>
public sealed class StartupBranchTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync() => _server = await BackendServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>
    /// Waits for whichever ending comes first, so a wrong one fails the test's own checks instead
    /// of timing out. The before action runs once the fakes exist but before the world loads, early
    /// enough to change what start-up reads.
    /// </summary>
    private GameRun StartUntilShown(Action<GameRun>? before = null)
    {
        var run = GameRun.Start(_device, _server.Url, before: before);
        run.RunUntil(() => run.Game.fatal.Count + run.Game.notices.Count + run.Game.loadDataCompleteCount > 0, "the start-up's end");
        return run;
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Closed for repairs")]
    [InlineData(SystemLanguage.Korean, "점검 중")]
    [InlineData(SystemLanguage.ChineseSimplified, "维护中")]
    [InlineData(SystemLanguage.ChineseTraditional, "Closed for repairs")]
    public async Task Maintenance_shows_the_operators_notice_in_the_devices_language_and_closing_it_quits(SystemLanguage language, string shown)
    {
        // Entries are separated by semicolons, each a language tag, a bar with a line break, and
        // the text. The second kr entry must not replace the first, and Traditional Chinese, which
        // has no entry, gets the English text.
        await _server.SetNoticeAsync("kr|\n점검 중;en|\nClosed for repairs;cn|\n维护中;kr|\n|\n|skipped");
        await _server.SetStatusAsync(2);

        using var run = StartUntilShown(r => r.Fakes.Device.SystemLanguage = language);
        // Lets late answers arrive, so a second notice or a sign-up would be caught below.
        run.Settle();

        var notice = Assert.Single(run.Game.notices);
        Assert.Equal(shown, notice.Text);
        // Maintenance ends the start before an account is created.
        Assert.Equal(0, run.LogCount("회원가입에 성공했습니다"));
        Assert.Equal(0, run.Game.loadDataCompleteCount);
        notice.OnClose();
        Assert.Equal(1, run.Fakes.App.QuitRequests);
    }

    [Theory]
    [InlineData("1.0.0", "2", "load")] // the same version: the type is not consulted
    [InlineData("1.2.0", "1", "load")]
    [InlineData("1.2.0", "2", "update")]
    public async Task The_latest_version_decides_whether_the_game_starts(string version, string type, string outcome)
    {
        // Both values matter: 1.2.0 with type "1" still loads, and only a differing version with
        // type "2" asks for the update.
        await _server.SetVersionAsync(version, type);

        using var run = StartUntilShown();

        switch (outcome)
        {
            case "load":
                Assert.Equal(1, run.Game.loadDataCompleteCount);
                Assert.Empty(run.Game.fatal);
                break;
            case "update":
                var update = Assert.Single(run.Game.fatal);
                Assert.Equal("Please update to the\nlatest version for play.", update.Text);
                // Pressed twice because the popup stays up: each press must open the page again.
                update.OnPress();
                update.OnPress();
                Assert.Equal([run.Config.GamePageUrl, run.Config.GamePageUrl], run.Fakes.Browser.OpenedUrls);
                Assert.Equal(0, run.Game.loadDataCompleteCount);
                break;
            default:
                // A mistyped outcome fails here instead of passing with nothing checked.
                throw new ArgumentException(outcome);
        }
    }

    [Fact]
    public async Task A_suspended_guest_gets_the_suspended_message_whose_button_quits()
    {
        // The first run creates the guest account, so that there is one to suspend.
        using (GameRun.Loaded(_device, _server.Url))
        {
        }
        await _server.SuspendAsync(_device.DeviceId);

        using var run = StartUntilShown();

        var shown = Assert.Single(run.Game.fatal);
        Assert.Equal("This account is suspended.\nPlease leave any questions\nin the app review.", shown.Text);
        Assert.Equal(0, run.Game.loadDataCompleteCount);
        // The recorded action stands for the player's press, and quitting is only counted by the
        // fake app.
        shown.OnPress();
        Assert.Equal(1, run.Fakes.App.QuitRequests);
    }

    [Fact]
    public void A_stored_user_key_without_a_password_signs_in_as_the_guest()
    {
        // Only the key is stored, with no password in either store, so the web sign-in cannot be
        // made.
        _device.Settings.SetString("UserKey", "mbr_00000000000000000001");

        using var run = GameRun.Loaded(_device, _server.Url);

        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        // The default "x" would come back if the key were gone, so this shows that it was blanked
        // and not deleted.
        Assert.Equal("", _device.Settings.GetString("UserKey", "x"));
    }

    [Fact]
    public async Task A_stored_web_account_signs_up_once_then_comes_back_to_its_saved_progress()
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("alice.b@example.com"));
        // an older install kept the password in the plain settings
        _device.Settings.SetString("UserKey", member.UserKey);
        // Stored in the plain settings on purpose: loading must move it to the secure store and
        // delete it here, as checked below.
        _device.Settings.SetString("PW", member.Password);
        _device.Settings.SetString("Email", member.Email);
        _device.Settings.SetString("MabrelLoginType", member.LoginType);

        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            Assert.Equal(LoginType.Custom, run.Backend.loginType);
            Assert.Equal(1, run.LogCount("회원가입에 성공했습니다"));
            Assert.False(_device.Settings.HasKey("PW"));
            Assert.Equal(member.Password, _device.SecureStore.Get("PW"));
            // No row is saved yet, so the account counts as being in the tutorial; the next start
            // finds the row and clears this.
            Assert.True(run.Backend.isTutorial);
            // An arbitrary value to recognise in the second run, where it can only have come from
            // the server's row.
            run.Backend.user!.Exp = 64;
            run.Backend.SaveFirstData();
            run.RunUntil(() => run.Backend.userDataInDate != "", "the first row").Settle();
            Assert.Equal(member.UserKey, BackendMgr.GetCell(run.ServerRow()!.Value, "UserKey"));
        }

        using (var again = GameRun.Loaded(_device, _server.Url))
        {
            Assert.Equal(LoginType.Custom, again.Backend.loginType);
            // The account exists by now, so the same stored details log in without another
            // sign-up.
            Assert.Equal(0, again.LogCount("회원가입에 성공했습니다"));
            Assert.False(again.Backend.isTutorial);
            Assert.Equal(64, again.Backend.user!.Exp);
            Assert.Equal("ALICE.B", again.Backend.nickname);
            // Settling first means that messages logged by late answers are searched for the
            // password too.
            again.Settle();
            Assert.DoesNotContain(again.Fakes.Log.Entries, e => e.Message.Contains(member.Password, StringComparison.Ordinal));
        }
    }
}
