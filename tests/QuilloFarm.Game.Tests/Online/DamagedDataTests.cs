/*
 * Starts the game on a device or server row that has been spoiled and checks both what the player
 * gets and what the server still holds. The tests first build a good state through complete runs,
 * then harm one thing, then start another GameRun on the same TestDevice, which carries settings
 * and secrets from run to run. Runs talk to BackendServer directly, except where a request must
 * fail; that one goes through FaultProxy. xUnit builds a new instance for each case, so server,
 * proxy and device are not shared between cases.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>
/// Damaged local files and stored rows: the game starts with what can be kept or shows the restart message, and
/// the player's row on the server is never lost on the way.
/// </summary>
public sealed class DamagedDataTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;
    /// <summary>
    /// File settings are needed because the tests overwrite, cut or delete the settings file
    /// itself.
    /// </summary>
    private readonly TestDevice _device = new(fileSettings: true);

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        // The proxy forwards to the server's URL, so the server has to be running first.
        _proxy = await FaultProxy.StartAsync(_server.Url);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>
    /// Switches off the deletion of the guest's row for a start that lacks the stored row key. The
    /// test of the failed DELETE leaves the setting as it is.
    /// </summary>
    private static void AsOnTheDesktop(GameRun run) => run.Config = run.Config with { ReinstallDeletesGuestRow = false };

    /// <summary>A guest past the tutorial whose row holds 300 experience, started once more so the device knows the row's key.</summary>
    private string GuestWithRow(string serverUrl)
    {
        using (var run = GameRun.Loaded(_device, serverUrl))
        {
            // The value has to be set before SaveFirstData, since that call sends the row the
            // later assertions read.
            run.Backend.user!.Exp = 300;
            run.Backend.SaveFirstData();
            run.RunUntil(() => run.Backend.userDataInDate != "", "the first row").Settle();
        }
        using var again = GameRun.Loaded(_device, serverUrl);
        // Proves the key was in the settings, so its absence after the damage really comes from
        // the damage.
        Assert.Equal(again.Backend.userDataInDate, _device.Settings.GetString("savedUserDataInDate", ""));
        return again.Backend.userDataInDate;
    }

    [Theory]
    [InlineData("emptied")]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("deleted")]
    public void A_damaged_settings_file_keeps_the_guests_saved_row(string how)
    {
        var inDate = GuestWithRow(_server.Url);
        var file = _device.SettingsFile;
        switch (how)
        {
            case "emptied":
                File.WriteAllBytes(file, []);
                break;
            case "truncated":
                // The range throws if the file is shorter than 40 bytes, so this case relies on
                // the settings being longer than that.
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
                break;
            case "random bytes":
                // The bytes follow a fixed formula, so a failure repeats: 11, 84, 157, 230, then
                // 303, which the cast wraps to 47.
                File.WriteAllBytes(file, Enumerable.Range(0, 300).Select(i => (byte)(i * 73 + 11)).ToArray());
                break;
            case "deleted":
                File.Delete(file);
                break;
        }
        // Reopening makes the settings come from the damaged file and not from values still held
        // in memory.
        _device.ReopenSettings();
        Assert.False(_device.Settings.HasKey("savedUserDataInDate"));

        using var run = GameRun.Start(_device, _server.Url, before: AsOnTheDesktop);
        // Waiting for either outcome lets a failed start reach the assertion on fatal below
        // instead of running out the wait.
        run.RunUntil(() => run.Game.loadDataCompleteCount > 0 || run.Game.fatal.Count > 0, "the data load").Settle();

        Assert.Empty(run.Game.fatal);
        Assert.False(run.Backend.isTutorial);
        Assert.Equal(300, run.Backend.user!.Exp);
        var row = run.ServerRow()!.Value;
        // The same inDate shows that the old row was found again and not replaced by a new one
        // with equal experience.
        Assert.Equal((inDate, "300"), (BackendMgr.GetCell(row, "inDate"), BackendMgr.GetCell(row, "Exp")));
        // the key is stored again, so the next start knows the row
        Assert.Equal(inDate, _device.Settings.GetString("savedUserDataInDate", ""));
    }

    [Fact]
    public async Task A_damaged_secure_store_starts_the_game_as_the_guest_and_the_web_accounts_row_stays()
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync("grace@example.com"));
        _device.ReopenSecureStore();
        // The web account's sign-in is split: the key lives in the settings and the password in
        // the secure store. With both present the start signs in as Custom; once the secure store
        // is spoiled it falls back to Guest.
        _device.Settings.SetString("UserKey", member.UserKey);
        _device.SecureStore.Set("PW", member.Password);
        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            Assert.Equal(LoginType.Custom, run.Backend.loginType);
            run.Backend.user!.Exp = 450;
            run.Backend.SaveFirstData();
            run.RunUntil(() => run.Backend.userDataInDate != "", "the account's first row").Settle();
        }
        File.WriteAllBytes(_device.SecureStoreFile, Enumerable.Range(0, 90).Select(i => (byte)(i * 37)).ToArray());
        _device.ReopenSecureStore();

        using (var run = GameRun.Start(_device, _server.Url, before: AsOnTheDesktop))
        {
            run.RunUntil(() => run.Game.loadDataCompleteCount > 0 || run.Game.fatal.Count > 0, "the data load").Settle();
            Assert.Empty(run.Game.fatal);
            Assert.Equal(LoginType.Guest, run.Backend.loginType);
        }
        // The unreadable store is kept under a new name, and one damaged file leaves exactly one
        // such copy.
        Assert.Single(Directory.GetFiles(_device.Folder, "secrets.bin.corrupt-*"));

        // signed in again, the account finds its progress as it was
        _device.Settings.SetString("UserKey", member.UserKey);
        _device.SecureStore.Set("PW", member.Password);
        using var again = GameRun.Loaded(_device, _server.Url);
        Assert.Equal(LoginType.Custom, again.Backend.loginType);
        Assert.Equal(450, again.Backend.user!.Exp);
    }

    [Fact]
    public void A_guest_row_that_cannot_be_deleted_shows_the_restart_message_and_stays()
    {
        var inDate = GuestWithRow(_proxy.Url);
        _device.Reinstall();
        // Set only after the guest's row exists, so the preparing runs passed through the proxy
        // untouched.
        _proxy.Target = (m, _) => m == "DELETE";
        // Only one fault is planned, so a repeated DELETE would reach the server and the row check
        // at the end would fail.
        _proxy.Plan(Fault.BadGateway);

        using var run = GameRun.Start(_device, _proxy.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the restart message").Settle();

        Assert.Equal("There is a problem with the server.\nPlease restart the app.", Assert.Single(run.Game.fatal).Text);
        Assert.Equal(0, run.Game.loadDataCompleteCount);
        Assert.Equal(inDate, BackendMgr.GetCell(run.ServerRow()!.Value, "inDate"));
    }

    /// <summary>
    /// The values 9 and -1 lie just past either end of 0 to 8. The second case puts the bad value
    /// in the second entry, so a check of the first entry alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("0|9|0|0|0")]
    [InlineData("0|2|0|0|0,1|-1|0|0|0")]
    public void A_stored_field_status_outside_the_nine_is_a_data_error_of_the_row(string fieldText)
    {
        var inDate = GuestWithRow(_server.Url);
        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            BackendAnswer? written = null;
            // Writes through the client directly, so the game's own save code has no chance to
            // rebuild the text.
            run.Backend.client!.UpdateMyData("KG_Data", inDate, new Param().Add("FieldInfo", fieldText), a => written = a);
            run.RunUntil(() => written != null, "the damaged row");
            Assert.True(written!.Success, written.ToString());
        }

        using var again = GameRun.Start(_device, _server.Url);
        again.RunUntil(() => again.Game.fatal.Count > 0, "the restart message").Settle();

        Assert.Equal(0, again.Game.loadDataCompleteCount);
        // The log entry ties the restart message to the field status and not to some other
        // start-up failure.
        Assert.Contains(again.Fakes.Log.Entries, e => e.Message.Contains("is not a field status", StringComparison.Ordinal));
        var row = again.ServerRow()!.Value;
        // Finding the damaged text still in place shows that the failed load did not save defaults
        // over the row.
        Assert.Equal((fieldText, "300"), (BackendMgr.GetCell(row, "FieldInfo"), BackendMgr.GetCell(row, "Exp")));
    }
}
