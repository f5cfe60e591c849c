using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The desktop build has no embedded browser, so an in-app web view cannot open: every request is answered, on the
/// main thread, with an error through its open callback, and logged. The page itself is not opened elsewhere,
/// because its callback links could not come back to the game.
/// </summary>
public sealed class DesktopWebView(Action<Action> postToMainThread, ILog log) : IWebView
{
    public const string Unavailable = "The in-app web view is not available on the desktop.";

    public bool IsOpen => false;

    public void Open(WebViewRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Only the host is logged: the address may carry account details in its query.
        var host = Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) ? uri.Host : "an unreadable address";
        log.Warning($"{Unavailable} (page on {host})");
        postToMainThread(() => request.Opened?.Invoke(Unavailable));
    }

    public void Close() { }
}
