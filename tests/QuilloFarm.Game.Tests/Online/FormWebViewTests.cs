/*
 * Drives the in-game web view against BackendServer's login pages and checks how a sign-up or
 * sign-in there changes the game's account. MabrelLogin opens the page, Fill submits one of its
 * forms, and a sign-up also needs ConfirmMailAsync, which brings the mailed link back as an app
 * link. Page loads and account switches finish over later frames, so each step waits with RunUntil
 * before the next reads the page. The last test works through WebViewPanelCtrl's inputs and
 * buttons instead of submitting to the view.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The in-game web view on the brand site's stand-in: its forms, redirects, history and the return address.</summary>
public sealed class FormWebViewTests : IAsyncLifetime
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
    /// Picks the form by its button label, because the login page has two forms with the same field
    /// names. The view must already show a loaded page.
    /// </summary>
    private static void Fill(GameRun run, string button, string email, string password)
    {
        var page = run.FormView!.Page!;
        var form = page.Forms.ToList().FindIndex(f => f.SubmitLabel == button);
        // FindIndex gives -1 when no form has the label; the message then names the page that was
        // shown instead.
        Assert.True(form >= 0, $"no \"{button}\" form on {page.Url}");
        // Only shown fields are compared, so a form may carry hidden ones without failing here.
        Assert.Equal(["email", "password"], page.Forms[form].Fields.Where(f => f.IsShown).Select(f => f.Name));
        run.FormView.Submit(form, new Dictionary<string, string> { ["email"] = email, ["password"] = password });
    }

    /// <summary>
    /// Both conditions matter: Page is null before the first load, and during a later load it can
    /// still be the previous page.
    /// </summary>
    private static void WaitForPage(GameRun run, string what) =>
        run.RunUntil(() => run.FormView!.Page != null && !run.FormView.IsLoading, what);

    /// <summary>
    /// After a sign-up: the player opens the mailed link in a browser and presses its button; the page's answer
    /// reaches the game as an app link, and the player says yes to the account it names.
    /// </summary>
    private async Task ConfirmMailAsync(GameRun run, string email)
    {
        // The mail page has to come first, as it shows that the sign-up was received and there is
        // a link to confirm.
        run.RunUntil(() => run.FormView!.Page?.Lines.Contains("Check your mail") == true && !run.FormView.IsLoading, "the mail page");
        run.Fakes.App.OpenLink(await _server.ConfirmInBrowserAsync(email));
        // Expects the first question of the run, so this helper works once per run and only if
        // nothing was asked before.
        run.RunUntil(() => run.Game.asks.Count == 1, "the question naming the new account");
        Assert.Contains(email, run.Game.asks[0].Text, StringComparison.Ordinal);
        run.Game.asks[0].Yes();
    }

    [Fact]
    public async Task A_guest_signs_up_on_the_login_page_and_the_account_takes_over_the_progress()
    {
        using var run = GameRun.Loaded(_device, _server.Url, formWebView: true);
        // The guest's progress has to be on the server before the login, as the row is later
        // checked for this 30 under the new account.
        run.Backend.user!.Exp = 30;
        run.Backend.SaveFirstData();
        run.RunUntil(() => run.Backend.userDataInDate != "", "the guest's row").Settle();

        run.Backend.MabrelLogin();
        WaitForPage(run, "the login page");
        Assert.Equal("Quillo's Flower Farm", run.FormView!.Page!.Title);
        Assert.Contains("Log in", run.FormView.Page.Lines);
        // The address is typed in mixed case on purpose: the mail and the question are then looked
        // up in lower case, and the nickname comes out as IVY.
        Fill(run, "Create account", "Ivy@Example.com", "flowers-321");
        await ConfirmMailAsync(run, "ivy@example.com");
        // Waits for the ranking update and not just for the login type, so the switch's later work
        // is done before the row is read.
        run.RunUntil(() => run.LogCount("Update Ranking Success : 0") == 1, "the account switch").Settle();

        Assert.False(run.FormView.IsOpen);
        Assert.Equal(LoginType.Custom, run.Backend.loginType);
        Assert.Equal("IVY", run.Backend.nickname);
        Assert.StartsWith("mbr_", _device.Settings.GetString("UserKey", ""), StringComparison.Ordinal);
        Assert.Equal("30", BackendMgr.GetCell(run.ServerRow()!.Value, "Exp"));
        Assert.Contains("[OnOpenCallback] succeeded.", run.Fakes.Log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Message.Contains("reruvizezora", StringComparison.Ordinal));
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public async Task A_wrong_password_stays_on_the_page_with_its_message_and_back_returns_to_the_form()
    {
        await _server.SignUpMemberAsync("jack@example.com");
        using var run = GameRun.Loaded(_device, _server.Url, formWebView: true);
        run.Backend.MabrelLogin();
        WaitForPage(run, "the login page");
        Assert.False(run.FormView!.CanGoBack);

        Fill(run, "Log in", "jack@example.com", "not-his-password");
        run.RunUntil(() => run.FormView.Page?.Lines.Contains("Wrong e-mail address or password.") == true && !run.FormView.IsLoading, "the refusal");

        // A refusal is still a page: the view stays open and shows the body of the 400 answer, and
        // the player remains a guest.
        Assert.Equal(400, run.FormView.Page!.Status);
        Assert.True(run.FormView.IsOpen);
        Assert.Equal(LoginType.Guest, run.Backend.loginType);
        Assert.True(run.FormView.CanGoBack);
        run.FormView.Back();
        // Status tells the two pages apart: the refusal had 400 and the form has 200. Not loading
        // alone could be true before the step back has begun.
        run.RunUntil(() => !run.FormView.IsLoading && run.FormView.Page!.Status == 200, "the form again");
        Assert.True(run.FormView.CanGoForward);

        // This is the password SignUpMemberAsync gave the account, so only the password differs
        // from the refused attempt.
        Fill(run, "Log in", "jack@example.com", "flowers-123");
        run.RunUntil(() => run.Backend.loginType == LoginType.Custom, "the sign-in").Settle();
        Assert.Equal("JACK", run.Backend.nickname);
    }

    [Fact]
    public void An_unreachable_login_page_reports_the_failure_and_changes_nothing()
    {
        using var run = GameRun.Loaded(_device, _server.Url, formWebView: true);
        // Calls ShowUrl directly to choose the address: a loopback port on which the test starts
        // no server, so the connection fails.
        run.Backend.ShowUrl(true, "http://127.0.0.1:1/bbs/ver1_login_test.php", "LOGIN", [BackendMgr.LoginScheme], run.Backend.OnSchemeEvent);
        run.RunUntil(() => !run.FormView!.IsLoading, "the failure");
        Assert.Contains(run.Fakes.Log.Entries, e => e.Message.StartsWith("[OnOpenCallback] failed. error:", StringComparison.Ordinal));
        Assert.Equal(LoginType.Guest, run.Backend.loginType);
    }

    [Fact]
    public async Task The_panel_shows_the_page_as_native_inputs_and_its_button_signs_the_player_in()
    {
        using var run = GameRun.Loaded(_device, _server.Url, formWebView: true);
        var canvas = run.World.CreateUi("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = run.World.CreateUi("WebView", canvas.Transform).AddComponent(new WebViewPanelCtrl { view = run.FormView! });
        // The panel is built by hand on the run's own view; the frames let it start, and with no
        // page open it must stay hidden.
        run.Frames(2);
        Assert.False(panel.isShown);

        run.Backend.MabrelLogin();
        // The page has two forms, so two submit buttons show that the panel has finished building
        // it.
        run.RunUntil(() => panel.submits.Count == 2 && panel.isShown, "the panel's page");

        Assert.Equal("LOGIN", panel.titleText.Value);
        Assert.Equal(Color.Black, panel.navigationBar.Color);
        Assert.False(panel.backBtn.Interactable);
        // Inputs of both forms sit in one list in page order, log-in first, and Form tells which
        // form an input belongs to.
        Assert.Equal(["email", "password", "email", "password"], panel.inputs.Select(i => i.Name));
        // Filtering by form is required, since ToDictionary throws on the repeated names. Form 1
        // is the second form, the sign-up.
        var signUp = panel.inputs.Where(i => i.Form == 1).ToDictionary(i => i.Name, i => i.Input);
        signUp["email"].Text = "kim@example.com";
        signUp["password"].Text = "flowers-999";
        var dots = signUp["password"].GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t != null)!;
        // The password is drawn as one dot per character: "flowers-999" has 11 characters and
        // gives 11 dots.
        Assert.Equal("•••••••••••", dots.Value);
        // Buttons are indexed like the forms, so 1 sends the inputs filled in above.
        panel.submits[1].OnClick.Invoke();
        await ConfirmMailAsync(run, "kim@example.com");
        // The two extra frames give the panel time to notice that the view has closed and hide
        // itself.
        run.RunUntil(() => run.Backend.loginType == LoginType.Custom, "the sign-in").Settle().Frames(2);

        Assert.False(panel.isShown);
        Assert.Equal("KIM", run.Backend.nickname);
    }
}
