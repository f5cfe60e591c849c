using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>
/// Every platform service as a fake for tests and the headless host: in-memory settings and secure store, a real
/// data folder, a recording log, seeded randomness and recording fakes for the rest.
/// </summary>
/// <remarks>
/// Completions of gallery, push readiness, web view and web GET go through <see cref="Callbacks"/>: give it the
/// world's main-thread queue, or call <see cref="CallbackQueue.RunPending"/> each frame. The host calls
/// <see cref="RecordingScreenCapture.EndOfFrame"/> after drawing.
/// </remarks>
public sealed class RecordingPlatform
{
    /// <param name="dataFolderPath">The data folder; the caller owns and removes it.</param>
    /// <param name="seed">Seed of the random numbers.</param>
    /// <param name="post">The host's main-thread queue for completions; null keeps them in <see cref="Callbacks"/>.</param>
    /// <param name="clips">The sound clips the host has; null means any name exists.</param>
    public RecordingPlatform(string dataFolderPath, int seed = 1, Action<Action>? post = null, IEnumerable<string>? clips = null)
    {
        Callbacks = new CallbackQueue(post);
        Audio = new RecordingAudio(clips);
        DataFolder = new DataFolder(dataFolderPath);
        Random = new SeededRandom(seed);
        App = new RecordingApp(Browser);
        Notifications = new RecordingNotifications(Device);
        Gallery = new RecordingGallery(Callbacks);
        Push = new RecordingPush(Callbacks);
        WebView = new RecordingWebView(Callbacks);
        WebGet = new FakeWebGet(Callbacks);
        Platform = new Platform
        {
            Settings = Settings,
            SecureStore = SecureStore,
            DataFolder = DataFolder,
            Log = Log,
            Device = Device,
            App = App,
            Random = Random,
            Haptics = Haptics,
            Audio = Audio,
            Gallery = Gallery,
            Notifications = Notifications,
            Push = Push,
            ScreenCapture = ScreenCapture,
            Browser = Browser,
            WebView = WebView,
            WebGet = WebGet,
        };
    }

    /// <summary>The services bundled for the engine and the game.</summary>
    public Platform Platform { get; }

    public CallbackQueue Callbacks { get; }

    public MemorySettings Settings { get; } = new();

    public MemorySecureStore SecureStore { get; } = new();

    public DataFolder DataFolder { get; }

    public RecordingLog Log { get; } = new();

    public FakeDevice Device { get; } = new();

    public RecordingApp App { get; }

    public SeededRandom Random { get; }

    public RecordingHaptics Haptics { get; } = new();

    public RecordingAudio Audio { get; }

    public RecordingGallery Gallery { get; }

    public RecordingNotifications Notifications { get; }

    public RecordingPush Push { get; }

    public RecordingScreenCapture ScreenCapture { get; } = new();

    public RecordingBrowser Browser { get; } = new();

    public RecordingWebView WebView { get; }

    public FakeWebGet WebGet { get; }
}
