using System.Net.Http.Headers;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// Web GETs over HTTP(S). Requests run in the background; each result is handed to the host's main-thread
/// queue, so callbacks run inside the frame loop. Only absolute http and https addresses are fetched.
/// </summary>
public sealed class HttpWebGet : IWebGet
{
    private readonly HttpClient _client;
    private readonly Action<Action> _postToMainThread;

    /// <param name="client">The client to send with; its timeout bounds each request.</param>
    /// <param name="postToMainThread">Queues an action to run on the main thread.</param>
    public HttpWebGet(HttpClient client, Action<Action> postToMainThread)
    {
        _client = client;
        _postToMainThread = postToMainThread;
    }

    public void GetText(string url, Action<WebGetResult> completed) => Start(url, json: false, completed);

    public void GetJson(string url, Action<WebGetResult> completed) => Start(url, json: true, completed);

    private void Start(string url, bool json, Action<WebGetResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _postToMainThread(() => completed(new WebGetResult(false, 0, "", $"'{url}' is not an http or https address")));
            return;
        }
        _ = Task.Run(async () =>
        {
            var result = await FetchAsync(uri, json).ConfigureAwait(false);
            _postToMainThread(() => completed(result));
        });
    }

    private async Task<WebGetResult> FetchAsync(Uri uri, bool json)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (json)
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new WebGetResult(false, status, "", $"HTTP {status}");
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new WebGetResult(true, status, text, null);
        }
        catch (HttpRequestException e)
        {
            return new WebGetResult(false, (int?)e.StatusCode ?? 0, "", e.Message);
        }
        catch (TaskCanceledException)
        {
            return new WebGetResult(false, 0, "", $"no answer within {_client.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller must hear back; a silent fault would leave its routine waiting.
            return new WebGetResult(false, 0, "", $"{e.GetType().Name}: {e.Message}");
        }
    }
}
