namespace QuilloFarm.Engine.Services;

/// <summary>An in-app web view, at most one open at a time.</summary>
public interface IWebView
{
    bool IsOpen { get; }

    /// <summary>Opens the request's page, closing a view that is already open.</summary>
    void Open(WebViewRequest request);

    /// <summary>Closes the open view; nothing happens when none is open.</summary>
    void Close();
}
