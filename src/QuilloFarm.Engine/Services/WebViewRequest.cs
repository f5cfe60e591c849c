namespace QuilloFarm.Engine.Services;

/// <summary>A page to open in the in-app web view, and who hears back from it. Callbacks run on the main thread.</summary>
/// <param name="Url">The page.</param>
/// <param name="Options">Its look.</param>
/// <param name="Schemes">Address prefixes ("app://") the view does not load but reports through <paramref name="SchemeEvent"/>.</param>
/// <param name="SchemeEvent">Gets (address, null) when the page navigates to a listed scheme, or ("", error).</param>
/// <param name="Opened">Gets null when the view opened, else the error.</param>
/// <param name="Closed">Gets null when the view closed, else the error.</param>
public sealed record WebViewRequest(
    string Url,
    WebViewOptions Options,
    IReadOnlyList<string> Schemes,
    Action<string, string?> SchemeEvent,
    Action<string?>? Opened = null,
    Action<string?>? Closed = null);
