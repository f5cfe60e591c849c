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
    private readonly FileSettings _settings;
    private readonly DesktopAudio _audio;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private readonly ExitWatchdog _exitWatchdog;
    private readonly Task<FontTextMeasurer?> _text;

    /// <summary>How long the process may take to end once its work is saved.</summary>
    public static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(4);

    public DesktopHost(HostOptions options, DesktopLog log, IEnumerable<PcmClip> clips, DesktopPaths? paths = null)
    {
        Options = options;
        Log = log;
        Paths = paths ?? DesktopPaths.ForCurrentUser();
        World = new World();
        World.ExceptionCaught += log.Exception;
        // The font is read on a worker while the window opens; the world is built only once it is there, since layout
        // code measures texts from the first frame on.
        _text = Task.Run(() => FontLibrary.Load(log) is { } fonts ? new FontTextMeasurer(fonts) : null);
        Game = new DesktopGame(World, options, log, _text);
        if (options.TestMode)
            Game.Overlay = () => [$"{Game.FramesPerSecond:0} fps", .. log.RecentErrors.Select(e => e.Split('\n')[0])];

        _settings = new FileSettings(Paths.ConfigFolder, log);
        var dataFolder = new DataFolder(Paths.DataFolder);
        var browser = new SystemBrowser(log, BrowserLauncher.ForThisSystem());
        App = new DesktopApp(Game.BeginClose, World.Reload, browser, options.AppLink);
        _audio = new DesktopAudio(clips, log);
        var notifications = DesktopNotifications.ForThisSystem(() => DateTime.Now, log);
        Capture = new FrameCapture(() => (World.Screen.Width, World.Screen.Height));
        Game.NeedsFullFrame = () => Capture.PendingCount > 0;
        WebView = new FormWebView(World.Post);

        Device = new LocalDevice(dataFolder, AppVersion);
        Platform = new Platform
        {
            Settings = _settings,
            SecureStore = new OpeningSecureStore(Task.Run(OpenSecureStore), BackendMgr.SecretsReadAtStart),
            DataFolder = dataFolder,
            Log = log,
            Device = Device,
            App = App,
            Random = new SeededRandom(),
            Haptics = new NoHaptics(),
            Audio = _audio,
            Gallery = new FolderGallery(Paths.PicturesFolder, World.Post, log),
            Notifications = notifications,
            Push = new DesktopPush(World.Post),
            ScreenCapture = Capture,
            Browser = browser,
            WebView = WebView,
            WebGet = new HttpWebGet(_http, World.Post),
        };
        World.Services.Set(Platform);

        World.AddSystem(FrameStage.BeforeUpdate, notifications.Poll);
        Game.FrameDrawn += () =>
        {
            if (Game.Renderer is { } r) Capture.FrameDrawn(World.Screen.Width, World.Screen.Height, r.ReadRect);
        };
        Game.PauseChanged += paused =>
        {
            App.RaisePause(paused);
            // Settings reach the disk when the app leaves the foreground, as they would on a phone.
            if (paused) _settings.Save();
        };
        Game.Closing += _settings.Save;
        Game.Closing += notifications.HandOffPending;
        _exitWatchdog = new ExitWatchdog(ExitGrace, () => options.SmokeFrames != null && log.ErrorCount > 0 ? 1 : 0);
    }

    /// <summary>The device, whose identifier file may have been found damaged and set aside.</summary>
    public LocalDevice Device { get; }

    public HostOptions Options { get; }
    public DesktopLog Log { get; }
    public DesktopPaths Paths { get; }
    public World World { get; }
    public DesktopGame Game { get; }
    public Platform Platform { get; }
    public DesktopApp App { get; }
    public FrameCapture Capture { get; }

    /// <summary>Adds sounds the game may play (those that were still being made when the host started).</summary>
    public void AddSounds(IEnumerable<PcmClip> clips)
    {
        foreach (var clip in clips) _audio.AddClip(clip);
    }

    /// <summary>Makes the named sounds ready to play ahead of their first play (see <see cref="DesktopAudio.Prepare"/>).</summary>
    public void PrepareSounds(IEnumerable<string> clipNames) => _audio.Prepare(clipNames);

    /// <summary>The in-game web view; the layout shows it with a web-view panel.</summary>
    public FormWebView WebView { get; }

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
            whenReady?.Invoke();
            ProvideText();
            World.Load(layout);
        }
        else Game.LoadWhen(ready, () =>
        {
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
        WebView.Dispose();
        _audio.Dispose();
        _http.Dispose();
    }
}
