using System.Diagnostics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>
/// One run of the game on a device against a server: a headless world whose persistent managers are the data
/// manager, the time keeper and the online manager, and a stand-in for the game manager that starts the chain.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly HttpClient _webGet = new();
    private GameObject? _managers;

    private GameRun(TestDevice device, string serverUrl, TimeSpan timeout, bool formWebView)
    {
        World = new World();
        Fakes = new RecordingPlatform(device.Folder, 1, World.Post);
        Fakes.Device.DeviceId = device.DeviceId;
        Platform = new Platform
        {
            Settings = device.Settings,
            SecureStore = device.SecureStore,
            DataFolder = Fakes.DataFolder,
            Log = Fakes.Log,
            Device = Fakes.Device,
            App = Fakes.App,
            Random = Fakes.Random,
            Haptics = Fakes.Haptics,
            Audio = Fakes.Audio,
            Gallery = Fakes.Gallery,
            Notifications = Fakes.Notifications,
            Push = Fakes.Push,
            ScreenCapture = Fakes.ScreenCapture,
            Browser = Fakes.Browser,
            WebView = formWebView ? FormView = new FormWebView(World.Post) : Fakes.WebView,
            WebGet = new HttpWebGet(_webGet, World.Post),
        };
        World.Services.Set(Platform);
        World.ExceptionCaught += e => Errors.Add(e);
        Fakes.App.ReloadRequested += World.Reload;
        Host = new HeadlessHost(World);
        Host.BeforeFrame += Fakes.Device.Advance;
        Config = BackendConfig.ForLocalServer(serverUrl) with { Timeout = timeout };
    }

    public World World { get; }
    public RecordingPlatform Fakes { get; }
    public Platform Platform { get; }
    public HeadlessHost Host { get; }
    public BackendConfig Config { get; set; }
    public RecordingGame Game { get; } = new();

    /// <summary>The in-game web view, when the run uses it instead of the recording one.</summary>
    public FormWebView? FormView { get; }
    public List<Exception> Errors { get; } = [];

    public BackendMgr Backend { get; private set; } = null!;
    public DataMgr Data { get; private set; } = null!;
    public TimeMgr Time { get; private set; } = null!;

    /// <summary>Builds the world; the chain starts on the first frame.</summary>
    public static GameRun Start(TestDevice device, string serverUrl, TimeSpan? timeout = null, Action<GameRun>? before = null,
        bool formWebView = false)
    {
        var run = new GameRun(device, serverUrl, timeout ?? TimeSpan.FromSeconds(10), formWebView);
        before?.Invoke(run);
        run.World.Load(run.Layout);
        return run;
    }

    /// <summary>Starts and runs until the data load completes.</summary>
    public static GameRun Loaded(TestDevice device, string serverUrl, TimeSpan? timeout = null, bool formWebView = false)
    {
        var run = Start(device, serverUrl, timeout, formWebView: formWebView);
        run.RunUntil(() => run.Game.loadDataCompleteCount > 0 || run.Game.fatal.Count > 0, "the data load");
        Assert.Empty(run.Game.fatal);
        return run;
    }

    private void Layout(World w)
    {
        if (_managers == null)
        {
            _managers = w.Create("Managers");
            w.DontDestroyOnLoad(_managers);
            Data = _managers.AddComponent<DataMgr>();
            Data.isTestMode = true;
            Time = _managers.AddComponent<TimeMgr>();
            Backend = _managers.AddComponent<BackendMgr>();
            Backend.config = Config;
            Backend.game = Game;
        }
        w.Create("GameMgr").AddComponent<StartupDriver>();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the backend's answers real time to arrive.</summary>
    public GameRun RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Still waiting for {what} after {seconds} s.");
            Host.Frame();
            // Frames pass in game time far faster than the answers come in real time; waiting a little per frame
            // keeps a slow machine from running out the login page's real-time limit while a page loads.
            if (Backend.client is { Pending: > 0 } || FormView is { IsLoading: true }) Thread.Sleep(1);
        }
        Assert.Empty(Errors);
        return this;
    }

    public GameRun Frames(int count)
    {
        Host.Frames(count);
        return this;
    }

    /// <summary>Runs frames until no answer is outstanding.</summary>
    public GameRun Settle() => RunUntil(() => Backend.client is not { Pending: > 0 }, "the backend's answers");

    public int LogCount(string message) => Fakes.Log.Entries.Count(e => e.Message == message);

    /// <summary>The player's row as the server holds it, read with the game's own session.</summary>
    public System.Text.Json.JsonElement? ServerRow()
    {
        var answer = Backend.client!.GetMyData("KG_Data");
        Assert.True(answer.Success, answer.ToString());
        var rows = answer.Rows!.Value;
        return rows.GetArrayLength() == 0 ? null : rows[0];
    }

    public void Dispose()
    {
        if (_managers != null) World.DestroyImmediate(_managers);
        FormView?.Dispose();
        _webGet.Dispose();
    }
}
