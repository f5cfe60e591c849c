using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>The app's life cycle on the desktop: focus is the foreground, quitting closes the window in order.</summary>
public sealed class DesktopApp(Action quit, Action reload, IBrowser browser) : IApp
{
    public event Action<bool>? PauseChanged;

    /// <summary>Desktop builds are not reached through app links.</summary>
    public event Action<string>? LinkOpened
    {
        add { }
        remove { }
    }

    public string? LaunchLink => null;

    public void Quit() => quit();

    public void ReloadWorld() => reload();

    public void OpenUrl(string url) => browser.Open(url);

    /// <summary>Called by the window when it loses (true) or regains (false) the foreground.</summary>
    public void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
}
