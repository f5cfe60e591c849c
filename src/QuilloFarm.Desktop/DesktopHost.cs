using System.Reflection;
using System.Runtime.InteropServices;
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop;

/// <summary>
/// Everything the desktop gives the game, wired once: the window, the world and the platform services behind the
/// engine's interfaces. The game's layout, its sounds and its "still saving" check are handed in by the caller.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly ExitWatchdog _exitWatchdog;
    private readonly Task<FontTextMeasurer?> _text;
    private readonly Task<Parts> _parts;

    /// <summary>How long the process may take to end once its work is saved.</summary>
    public static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(4);

    public DesktopHost(HostOptions options, DesktopLog log, IEnumerable<PcmClip> clips, DesktopPaths? paths = null)
    {
        Options = options;
        Log = log;
        Paths = paths ?? DesktopPaths.ForCurrentUser();
        // The font is read on a worker while the window opens; the world is built only once it is there, since layout
        // code measures texts from the first frame on.
        _text = Task.Run(() => FontLibrary.Load(log) is { } fonts ? new FontTextMeasurer(fonts) : null);
        var secureStore = Task.Run(OpenSecureStore);
        // The world (mostly the loading of its types) and the platform services are made on a worker while MonoGame
        // makes its game here and then its window; they are first needed by the world's first frame, which waits for
        // them (see Parts). A failure there fails the start with the same exception.
        var dataFolder = new DataFolder(Paths.DataFolder);
        var browser = new SystemBrowser(log, BrowserLauncher.ForThisSystem());
        // What the caller reads before the window opens is made here.
        App = new DesktopApp(BeginClose, () => World.Reload(), browser, options.AppLink);
        Device = new LocalDevice(dataFolder, AppVersion);
        _parts = Task.Run(() => new Parts(this, clips, dataFolder, browser, secureStore));
        Game = new DesktopGame(WorldOf(_parts), options, log, _text);
        if (options.TestMode)
            Game.Overlay = () => [$"{Game.FramesPerSecond:0} fps", .. log.RecentErrors.Select(e => e.Split('\n')[0])];
        Game.NeedsFullFrame = () => Capture.PendingCount > 0;
        Game.FrameDrawn += () =>
        {
            if (Game.Renderer is { } r) Capture.FrameDrawn(World.Screen.Width, World.Screen.Height, r.ReadRect);
        };
        Game.PauseChanged += paused =>
        {
            App.RaisePause(paused);
            // Settings reach the disk when the app leaves the foreground, as they would on a phone.
            if (paused) Built.Settings.Save();
        };
        Game.Closing += () => Built.Settings.Save();
        Game.Closing += () => Built.Notifications.HandOffPending();
        _exitWatchdog = new ExitWatchdog(ExitGrace, () => options.SmokeFrames != null && log.ErrorCount > 0 ? 1 : 0);
    }

    private void BeginClose() => Game.BeginClose();

    private static async Task<World> WorldOf(Task<Parts> parts) => (await parts.ConfigureAwait(false)).World;

    // What the worker makes. Reading any of it waits for the worker and rethrows what it failed with.
    private Parts? _built;
    private Parts Built => _built ??= _parts.GetAwaiter().GetResult();

    private sealed class Parts
    {
        public Parts(DesktopHost host, IEnumerable<PcmClip> clips, DataFolder dataFolder, SystemBrowser browser, Task<ISecureStore> secureStore)
        {
            var log = host.Log;
            World = new World();
            World.ExceptionCaught += log.Exception;
            Settings = new FileSettings(host.Paths.ConfigFolder, log);
            Audio = new DesktopAudio(clips, log);
            Notifications = DesktopNotifications.ForThisSystem(() => DateTime.Now, log);
            Capture = new FrameCapture(() => (World.Screen.Width, World.Screen.Height));
            WebView = new FormWebView(World.Post);
            // Made here too: the first HTTP client of the process costs the frame thread its library's loading.
            Http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            Platform = new Platform
            {
                Settings = Settings,
                SecureStore = new OpeningSecureStore(secureStore, BackendMgr.SecretsReadAtStart),
                DataFolder = dataFolder,
                Log = log,
                Device = host.Device,
                App = host.App,
                Random = new SeededRandom(),
                Haptics = new NoHaptics(),
                Audio = Audio,
                Gallery = new FolderGallery(host.Paths.PicturesFolder, World.Post, log),
                Notifications = Notifications,
                Push = new DesktopPush(World.Post),
                ScreenCapture = Capture,
                Browser = browser,
                WebView = WebView,
                WebGet = new HttpWebGet(Http, World.Post),
            };
            World.Services.Set(Platform);
            World.AddSystem(FrameStage.BeforeUpdate, Notifications.Poll);
        }

        public World World { get; }
        public FileSettings Settings { get; }
        public DesktopAudio Audio { get; }
        public DesktopNotifications Notifications { get; }
        public FrameCapture Capture { get; }
        public FormWebView WebView { get; }
        public HttpClient Http { get; }
        public Platform Platform { get; }
    }

    /// <summary>The device, whose identifier file may have been found damaged and set aside.</summary>
    public LocalDevice Device { get; }

    public HostOptions Options { get; }
    public DesktopLog Log { get; }
    public DesktopPaths Paths { get; }
    public World World => Built.World;
    public DesktopGame Game { get; }
    public Platform Platform => Built.Platform;
    public DesktopApp App { get; }
    public FrameCapture Capture => Built.Capture;

    /// <summary>Adds sounds the game may play (those that were still being made when the host started).</summary>
    public void AddSounds(IEnumerable<PcmClip> clips)
    {
        foreach (var clip in clips) Built.Audio.AddClip(clip);
    }

    /// <summary>Makes the named sounds ready to play ahead of their first play (see <see cref="DesktopAudio.Prepare"/>).</summary>
    public void PrepareSounds(IEnumerable<string> clipNames) => Built.Audio.Prepare(clipNames);

    /// <summary>The in-game web view; the layout shows it with a web-view panel.</summary>
    public FormWebView WebView => Built.WebView;

    public static string AppVersion =>
        typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// Runs the window until it closes. The world is built with <paramref name="layout"/> at once, or, given
    /// <paramref name="ready"/>, on a worker as soon as that work is done, while the window opens and shows its loading
    /// picture; <paramref name="whenReady"/> runs first (on that worker) to hand over what the work made.
    /// Given <paramref name="runnable"/>, the world's first frame waits for that work too, and
    /// <paramref name="whenRunnable"/> runs (on the frame thread) just before it.
    /// </summary>
    public void Run(Action<World> layout, Task? ready = null, Action? whenReady = null, Task? runnable = null, Action? whenRunnable = null)
    {
        Log.Log($"Settings in {Paths.ConfigFolder}, saves in {Paths.DataFolder}");
        if (ready == null)
        {
            _ = Built;
            whenReady?.Invoke();
            ProvideText();
            World.Load(layout);
        }
        else Game.LoadWhen(ready, () =>
        {
            _ = Built;
            whenReady?.Invoke();
            ProvideText();
            World.Load(layout);
        });
        if (runnable != null) Game.StartWhen(runnable, () => whenRunnable?.Invoke());
        // Ctrl+C in a terminal and the session ending close the game as the window's close button does.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
        // Only here, in the game's own process: the save is done once the game may end.
        Game.Closing += _exitWatchdog.Arm;
        Game.Run();
    }

    private void ProvideText()
    {
        if (_text.GetAwaiter().GetResult() is { } text) World.Services.Set<ITextMeasurer>(text);
    }

    // Runs on a signal thread: the close itself is posted to the frame loop. A second signal while closing ends at once.
    private void CloseOnSignal(PosixSignalContext context)
    {
        if (Game.IsClosing) return;
        context.Cancel = true;
        World.Post(Game.BeginClose);
    }

    private ISecureStore OpenSecureStore()
    {
        if (SecretToolStore.TryOpen() is { } keyring)
        {
            Log.Log("Secrets are kept in the desktop keyring.");
            return keyring;
        }
        // The key lives apart from the store, so a copy of the data folder alone reveals nothing.
        return new FileSecureStore(Path.Combine(Paths.DataFolder, "secrets.bin"), Path.Combine(Paths.ConfigFolder, "secrets.key"), Log);
    }

    public void Dispose()
    {
        Game.Dispose();
        // A worker that failed has failed the start already (its parts are first read by then); what it made is
        // disposed once it is done.
        try { _parts.Wait(); }
        catch (AggregateException) { }
        if (_parts.IsCompletedSuccessfully)
        {
            _parts.Result.WebView.Dispose();
            _parts.Result.Audio.Dispose();
            _parts.Result.Http.Dispose();
        }
    }
}
