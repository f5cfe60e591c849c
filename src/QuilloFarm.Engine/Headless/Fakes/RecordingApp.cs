using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>An app that counts quit and reload requests and lets the test raise pause, resume and app links.</summary>
public sealed class RecordingApp : IApp
{
    private readonly RecordingBrowser _browser;

    /// <param name="browser">Receives the links opened through <see cref="OpenUrl"/>.</param>
    public RecordingApp(RecordingBrowser browser)
    {
        _browser = browser;
    }

    public event Action<bool>? PauseChanged;

    public event Action<string>? LinkOpened;

    /// <summary>Raised at each quit request, so a host can stop its loop.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised at each reload request, so a host can rebuild the world after the frame.</summary>
    public event Action? ReloadRequested;

    public string? LaunchLink { get; set; }

    public int QuitRequests { get; private set; }

    public int ReloadRequests { get; private set; }

    public void Quit()
    {
        QuitRequests++;
        QuitRequested?.Invoke();
    }

    public void ReloadWorld()
    {
        ReloadRequests++;
        ReloadRequested?.Invoke();
    }

    public void OpenUrl(string url) => _browser.Open(url);

    /// <summary>Sends the app to the background.</summary>
    public void Pause() => PauseChanged?.Invoke(true);

    /// <summary>Brings the app back to the foreground.</summary>
    public void Resume() => PauseChanged?.Invoke(false);

    /// <summary>Delivers an app link as if the platform had opened the app with it.</summary>
    public void OpenLink(string url) => LinkOpened?.Invoke(url);
}
