/*
 * Drives sign-up from the login page to the return address through the game's own panel, without a
 * window. InitializeAsync starts a local server, then sets up the world, a FormWebView and a
 * headless host; the test builds the game layout, opens the page and acts by taps and typed keys.
 * Page loads finish outside the frame loop, so RunUntil keeps running frames until the expected
 * state appears. The confirmation link comes from the mail file that the server writes to its
 * outbox folder.
 */
using System.Diagnostics;
using System.Numerics;
using QuilloFarm.Desktop.Tests.Services;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Desktop.Tests;

/// <summary>
/// The web-view panel in the game world as the desktop builds it: over the real game layout, showing the embedded
/// server's login page, taking clicks and typed text into its fields and sending the form over HTTP.
/// </summary>
public sealed class WebViewLayoutTests : IAsyncLifetime
{
    private readonly TempFolder _dir = new();
    private readonly World _world = new();
    private EmbeddedServer _server = null!;
    private FormWebView _view = null!;
    private HeadlessHost _host = null!;

    public async Task InitializeAsync()
    {
        _server = await EmbeddedServer.StartAsync(_dir["server"]);
        _world.Screen = new ScreenInfo(1080, 1920);
        // The platform and the web view both get World.Post for handing work back to the world, so
        // they have to share this one world.
        _world.Services.Set(new RecordingPlatform(_dir.Path, post: _world.Post).Platform);
        _view = new FormWebView(_world.Post);
        _host = new HeadlessHost(_world);
    }

    public async Task DisposeAsync()
    {
        // The order matters: the view and the world's objects go while the server still runs, and
        // the folder goes last because the server's data lies in it. ToArray keeps the loop off
        // the list of roots that destroying changes.
        _view.Dispose();
        foreach (var root in _world.Roots.ToArray()) _world.DestroyImmediate(root);
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("no " + what);
            // Running frames is part of the waiting, since sleeping alone would not move the world
            // on; the condition is tested before the first frame, so one already met returns at
            // once.
            _host.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Tap takes screen coordinates, so the centre of the element's world rectangle goes through
    /// the canvas above it.
    /// </summary>
    private static Vector2 ScreenOf(Component ui) =>
        ui.GameObject.GetComponentInParent<Canvas>()!.WorldToScreen(new Vector3(ui.Rect().WorldRect.Center, 0));

    [Fact]
    public void The_login_page_covers_the_game_and_takes_clicks_and_typing_into_its_form()
    {
        WebViewPanelCtrl panel = null!;
        _world.Load(w =>
        {
            GameWorld.Build(w);
            panel = WebViewLayout.Add(w, _view);
        });
        _host.Frames(3);
        Assert.False(panel.isShown);

        string? returned = null;
        var url = BackendConfig.ForLocalServer(_server.BaseUrl).LoginPageUrl;
        _view.Open(new WebViewRequest(url, new WebViewOptions { Title = "LOGIN", NavigationBarColor = "#000000" }, [BackendMgr.LoginScheme],
            (data, _) => returned = data));
        RunUntil(() => panel.isShown && panel.submits.Count == 2, "login page");

        // Form 1 is the second form on the page and pairs with submits[1] below. ToDictionary
        // throws if two of its fields share a name.
        var signUp = panel.inputs.Where(i => i.Form == 1).ToDictionary(i => i.Name, i => i.Input);
        _host.Tap(ScreenOf(signUp["email"]));
        Assert.True(signUp["email"].IsFocused);
        // The extra "x" is there for the backspace to remove, which shows that "\b" edits the text
        // and isn't inserted.
        _host.Type("kim@example.comx").Type("\b");
        _host.Tap(ScreenOf(signUp["password"]));
        // The line feed ends editing: the password keeps its text without it and loses the focus.
        _host.Type("flowers-999").Type("\n");
        Assert.Equal("kim@example.com", signUp["email"].Text);
        Assert.Equal("flowers-999", signUp["password"].Text);
        Assert.False(signUp["password"].IsFocused);

        _host.Tap(ScreenOf(panel.submits[1]));
        RunUntil(() => _view.Page?.Lines.Contains("Check your mail") == true && !_view.IsLoading, "the mail page");

        // The player opens the mailed link and presses the button of its page.
        var mail = Directory.GetFiles(Path.Combine(_dir["server"], "outbox")).Select(File.ReadAllText).Single(m => m.StartsWith("To: kim@example.com\r\n", StringComparison.Ordinal));
        // The address runs to the first white space after the confirm parameter.
        var link = System.Text.RegularExpressions.Regex.Match(mail, @"http\S+[?]confirm=\S+").Value;
        _view.Open(new WebViewRequest(link, new WebViewOptions { Title = "LOGIN", NavigationBarColor = "#000000" }, [BackendMgr.LoginScheme],
            (data, _) => returned = data));
        // The login page had two submit buttons; one button together with "confirm=" in the
        // address shows that the new page has replaced it.
        RunUntil(() => panel.isShown && panel.submits.Count == 1 && _view.Page?.Url.Query.Contains("confirm=") == true, "confirm page");
        _host.Tap(ScreenOf(panel.submits[0]));
        RunUntil(() => returned != null, "return address");
        Assert.StartsWith(BackendMgr.LoginScheme, returned);
        Assert.Contains("kim@example.com", returned);
    }
}
