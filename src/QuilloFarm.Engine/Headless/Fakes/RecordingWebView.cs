using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A web view that shows nothing; the test plays the page by sending scheme addresses.</summary>
public sealed class RecordingWebView : IWebView
{
    private readonly CallbackQueue _callbacks;
    private readonly List<WebViewRequest> _requests = [];

    public RecordingWebView(CallbackQueue callbacks)
    {
        _callbacks = callbacks;
    }

    public bool IsOpen => Current is not null;

    /// <summary>The request of the open view, or null.</summary>
    public WebViewRequest? Current { get; private set; }

    public IReadOnlyList<WebViewRequest> Requests => _requests;

    public void Open(WebViewRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Close();
        _requests.Add(request);
        Current = request;
        if (request.Opened is { } opened)
            _callbacks.Post(() => opened(null));
    }

    public void Close()
    {
        if (Current is not { } request)
            return;
        Current = null;
        if (request.Closed is { } closed)
            _callbacks.Post(() => closed(null));
    }

    /// <summary>The page navigates to <paramref name="address"/>; reported when it starts with a listed scheme.</summary>
    /// <returns>Whether the address was reported.</returns>
    public bool Navigate(string address)
    {
        var request = Current ?? throw new InvalidOperationException("No web view is open.");
        if (!request.Schemes.Any(s => address.StartsWith(s, StringComparison.Ordinal)))
            return false;
        _callbacks.Post(() => request.SchemeEvent(address, null));
        return true;
    }

    /// <summary>The open view reports an error through its scheme handler.</summary>
    public void Fail(string error)
    {
        var request = Current ?? throw new InvalidOperationException("No web view is open.");
        _callbacks.Post(() => request.SchemeEvent("", error));
    }
}
