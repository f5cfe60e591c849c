using System.Net;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The in-game web view of the desktop: loads pages over HTTP, shows their text and forms (<see cref="Page"/>),
/// submits a form with the values the player typed, follows redirects, and hands an address that starts with one
/// of the request's schemes to its scheme handler instead of loading it. Back and forward walk the pages seen.
/// Requests run in the background; every result is posted to the main thread. Nothing it loads is logged.
/// </summary>
public sealed class FormWebView : IWebView, IDisposable
{
    private const int MaxRedirects = 10;

    private readonly Action<Action> _post;
    private readonly HttpMessageHandler? _handler;
    private readonly List<Uri> _history = [];
    private HttpClient? _http;
    private int _at = -1;
    private int _generation;

    /// <param name="post">Queues an action to run on the main thread.</param>
    /// <param name="handler">The HTTP handler to send with; a fresh one with its own cookies when null.</param>
    public FormWebView(Action<Action> post, HttpMessageHandler? handler = null)
    {
        _post = post;
        _handler = handler;
    }

    public bool IsOpen => Current != null;

    public WebViewRequest? Current { get; private set; }

    /// <summary>The page shown, or null while the first one loads.</summary>
    public WebPage? Page { get; private set; }

    /// <summary>Whether a request is on its way.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Raised on the main thread when a page has loaded (or failed to).</summary>
    public event Action? Changed;

    public bool CanGoBack => _at > 0;

    public bool CanGoForward => _at >= 0 && _at < _history.Count - 1;

    public void Open(WebViewRequest request)
    {
        Close();
        Current = request;
        // Cleared cookies and cache: a new client with its own cookie jar and no cache.
        var handler = _handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() };
        _http = new HttpClient(handler, disposeHandler: _handler == null) { Timeout = TimeSpan.FromSeconds(20) };
        _history.Clear();
        _at = -1;
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            request.Opened?.Invoke("the address is not an http or https page");
            return;
        }
        Load(new HttpRequestMessage(HttpMethod.Get, url), isFirst: true);
    }

    public void Close()
    {
        if (Current is not { } request) return;
        _generation++;
        Current = null;
        Page = null;
        IsLoading = false;
        _http?.Dispose();
        _http = null;
        request.Closed?.Invoke(null);
    }

    /// <summary>Sends form <paramref name="formIndex"/> of the page with the typed <paramref name="values"/> by field name.</summary>
    public void Submit(int formIndex, IReadOnlyDictionary<string, string> values)
    {
        var form = Page?.Forms.ElementAtOrDefault(formIndex) ?? throw new ArgumentOutOfRangeException(nameof(formIndex), "the page has no such form");
        var pairs = form.Fields.Select(f => new KeyValuePair<string, string>(f.Name, f.IsShown && values.TryGetValue(f.Name, out var v) ? v : f.Value)).ToList();
        HttpRequestMessage message;
        if (form.Method == "POST")
        {
            message = new HttpRequestMessage(HttpMethod.Post, form.Action) { Content = new FormUrlEncodedContent(pairs) };
        }
        else
        {
            var query = string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
            message = new HttpRequestMessage(HttpMethod.Get, new UriBuilder(form.Action) { Query = query }.Uri);
        }
        Load(message, isFirst: false);
    }

    public void Back()
    {
        if (!CanGoBack) return;
        _at--;
        Load(new HttpRequestMessage(HttpMethod.Get, _history[_at]), isFirst: false, isHistory: true);
    }

    public void Forward()
    {
        if (!CanGoForward) return;
        _at++;
        Load(new HttpRequestMessage(HttpMethod.Get, _history[_at]), isFirst: false, isHistory: true);
    }

    public void Dispose() => Close();

    private void Load(HttpRequestMessage message, bool isFirst, bool isHistory = false)
    {
        var request = Current!;
        var http = _http!;
        var generation = ++_generation;
        IsLoading = true;
        _ = Task.Run(async () =>
        {
            string? scheme = null;
            WebPage? page = null;
            string? error = null;
            try
            {
                (scheme, page) = await FetchAsync(http, message, request.Schemes);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
            {
                error = e is OperationCanceledException ? "the page did not answer in time" : "the page could not be reached";
            }
            _post(() =>
            {
                if (generation != _generation || Current != request) return;
                IsLoading = false;
                if (scheme != null)
                {
                    request.SchemeEvent(scheme, null);
                    return;
                }
                if (error != null)
                {
                    if (isFirst) request.Opened?.Invoke(error);
                    else request.SchemeEvent("", error);
                    Changed?.Invoke();
                    return;
                }
                Page = page;
                if (!isHistory)
                {
                    _history.RemoveRange(_at + 1, _history.Count - _at - 1);
                    _history.Add(page!.Url);
                    _at = _history.Count - 1;
                }
                if (isFirst) request.Opened?.Invoke(null);
                Changed?.Invoke();
            });
        });
    }

    // Follows redirects by hand, so that an address of a listed scheme is reported rather than fetched.
    private static async Task<(string? Scheme, WebPage? Page)> FetchAsync(HttpClient http, HttpRequestMessage message, IReadOnlyList<string> schemes)
    {
        var current = message;
        try
        {
            for (var hop = 0; hop <= MaxRedirects; hop++)
            {
                using var answer = await http.SendAsync(current);
                var status = (int)answer.StatusCode;
                if (status is < 300 or >= 400 || answer.Headers.Location is not { } location)
                    return (null, WebPage.Parse(current.RequestUri!, status, await answer.Content.ReadAsStringAsync()));
                var text = location.OriginalString;
                if (schemes.Any(s => text.StartsWith(s, StringComparison.Ordinal))) return (text, null);
                var next = location.IsAbsoluteUri ? location : new Uri(current.RequestUri!, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    throw new InvalidOperationException("redirect to an address the view does not load");
                current.Dispose();
                current = new HttpRequestMessage(HttpMethod.Get, next);
            }
        }
        finally
        {
            current.Dispose();
        }
        throw new InvalidOperationException("too many redirects");
    }
}
