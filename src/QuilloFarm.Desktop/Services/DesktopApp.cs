using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The app's life cycle on the desktop: focus is the foreground, quitting closes the window in order. App links come
/// from the command line (<paramref name="launchLink"/>) and, while running, from later starts of the game.
/// </summary>
public sealed class DesktopApp(Action quit, Action reload, IBrowser browser, string? launchLink = null) : IApp
{
    public event Action<bool>? PauseChanged;

    public event Action<string>? LinkOpened;

    public string? LaunchLink => launchLink;

    public void Quit() => quit();

    public void ReloadWorld() => reload();

    public void OpenUrl(string url) => browser.Open(url);

    /// <summary>Called by the window when it loses (true) or regains (false) the foreground.</summary>
    public void RaisePause(bool paused) => PauseChanged?.Invoke(paused);

    /// <summary>Called on the main thread with a link another start of the game passed on.</summary>
    public void RaiseLinkOpened(string link) => LinkOpened?.Invoke(link);
}
