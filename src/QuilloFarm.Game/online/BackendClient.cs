using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The game backend's client over HTTP. Asynchronous calls send on a background task; their answers wait in a queue
/// until <see cref="Poll"/> hands them over on the main thread, in arrival order. The game makes only those: a frame
/// never waits on the network. Blocking calls, for tools and tests, send on the calling thread and return the answer.
/// Both are bounded by the configured timeout. A timeout answers "408" and a refused or
/// lost connection "502". Every request carries the session that was current when it was made, so an answer that
/// arrives after a change of account still belongs to the account that asked.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly HttpClient _http;
    private TimeSpan _timeout;
    private readonly string _appId;
    private readonly ConcurrentQueue<(Action<BackendAnswer> Callback, BackendAnswer Answer)> _answers = new();
    private readonly CancellationTokenSource _closing = new();
    private int _inFlight;
    private volatile string? _token;

    public BackendClient(BackendConfig config, HttpMessageHandler? handler = null)
    {
        _timeout = config.Timeout;
        _appId = config.AppId;
        _http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }, disposeHandler: true)
        {
            BaseAddress = new Uri(config.ServerUrl.TrimEnd('/') + "/"),
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        // The operator's logs tell which releases still call in.
        if (config.AppVersion.Length > 0 && ProductInfoHeaderValue.TryParse($"QuilloFarm/{config.AppVersion}", out var agent))
            _http.DefaultRequestHeaders.UserAgent.Add(agent);
    }

    /// <summary>How long a call may take before it answers "408"; applies to calls made from now on.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Whether a session is held (a login or sign-up succeeded and no logout ended it).</summary>
    public bool IsSignedIn => _token != null;

    /// <summary>Asynchronous calls whose answers have not been handed over yet.</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _answers.Count;

    /// <summary>Raised on the sending task each time an answer has been queued for <see cref="Poll"/>.</summary>
    public event Action? Answered;

    /// <summary>Requests sent whose answer has not yet been queued for the next frame.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Waits up to <paramref name="waitSeconds"/> for messages of a push topic after message <paramref name="after"/>
    /// (none: only the latest id). A long poll of its own: it is not one of the <see cref="Pending"/> calls, and its
    /// answer is handed to the caller's task, not to the frame's poll. Null without a session or on any failure.
    /// </summary>
    public async Task<BackendAnswer?> PollTopicAsync(string topic, long? after, int waitSeconds, CancellationToken cancel)
    {
        var token = _token;
        if (token == null) return null;
        var path = $"v1/push/topics/{Esc(topic)}?wait={waitSeconds}" + (after is { } a ? "&after=" + a.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, _closing.Token);
        limit.CancelAfter(TimeSpan.FromSeconds(waitSeconds) + _timeout);
        try
        {
            using var request = Request(HttpMethod.Get, path, null, token);
            using var response = await _http.SendAsync(request, limit.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? Answer(response.StatusCode, text) : null;
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
        {
            return null;
        }
    }

    // ---- blocking calls ----

    public BackendAnswer Initialize() => Send(HttpMethod.Post, "v1/client/init", Body(w => w.WriteString("appId", _appId)), null);

    public BackendAnswer GetLatestVersion() => Send(HttpMethod.Get, "v1/app/version", null, null);

    public BackendAnswer GetServerStatus() => Send(HttpMethod.Get, "v1/app/status", null, null);

    /// <summary>Signs in; on success the answer's session is used by every later call.</summary>
    public BackendAnswer CustomLogin(string id, string pw, string note) =>
        TakeSession(Send(HttpMethod.Post, "v1/auth/login", Body(w =>
        {
            w.WriteString("id", id);
            w.WriteString("pw", pw);
            w.WriteString("note", note);
        }), null));

    public BackendAnswer CustomSignUp(string id, string pw) =>
        TakeSession(Send(HttpMethod.Post, "v1/auth/signup", Body(w =>
        {
            w.WriteString("id", id);
            w.WriteString("pw", pw);
        }), null));

    public BackendAnswer GetServerTime() => Send(HttpMethod.Get, "v1/time", null, null);

    public BackendAnswer GetMyData(string table) => Send(HttpMethod.Get, $"v1/tables/{Esc(table)}/rows", null, _token);

    public BackendAnswer DeleteMyData(string table, string inDate) =>
        Send(HttpMethod.Delete, $"v1/tables/{Esc(table)}/rows/{Esc(inDate)}", null, _token);

    public BackendAnswer GetRankTableList() => Send(HttpMethod.Get, "v1/rankings", null, _token);

    public BackendAnswer GetChartList() => Send(HttpMethod.Get, "v1/charts", null, _token);

    public BackendAnswer GetChartContents(string fileId) => Send(HttpMethod.Get, $"v1/charts/files/{Esc(fileId)}", null, _token);

    // ---- asynchronous calls ----

    public void Initialize(Action<BackendAnswer> cb) => SendLater(HttpMethod.Post, "v1/client/init", Body(w => w.WriteString("appId", _appId)), null, cb);

    public void GetLatestVersion(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/app/version", null, null, cb);

    public void GetServerStatus(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/app/status", null, null, cb);

    /// <summary>Signs in; on success the answer's session is used by every call made after its callback starts.</summary>
    public void CustomLogin(string id, string pw, string note, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Post, "v1/auth/login", Body(w =>
        {
            w.WriteString("id", id);
            w.WriteString("pw", pw);
            w.WriteString("note", note);
        }), null, TakingSession(cb));

    public void CustomSignUp(string id, string pw, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Post, "v1/auth/signup", Body(w =>
        {
            w.WriteString("id", id);
            w.WriteString("pw", pw);
        }), null, TakingSession(cb));

    /// <summary>Signs in again with the resume token a sign-in answered; the answer carries its successor.</summary>
    public void Resume(string resume, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Post, "v1/auth/resume", Body(w => w.WriteString("resume", resume)), null, TakingSession(cb));

    public void GetServerTime(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/time", null, null, cb);

    public void GetMyData(string table, Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, $"v1/tables/{Esc(table)}/rows", null, _token, cb);

    public void DeleteMyData(string table, string inDate, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Delete, $"v1/tables/{Esc(table)}/rows/{Esc(inDate)}", null, _token, cb);

    public void GetRankTableList(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/rankings", null, _token, cb);

    public void GetChartList(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/charts", null, _token, cb);

    public void GetChartContents(string fileId, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Get, $"v1/charts/files/{Esc(fileId)}", null, _token, cb);

    public void GetTempNotice(Action<BackendAnswer> cb) => SendLater(HttpMethod.Get, "v1/app/temp-notice", null, null, cb);

    /// <summary>Ends the session; once the server confirms, no session is held (unless a new one was taken meanwhile).</summary>
    public void Logout(Action<BackendAnswer> cb)
    {
        var token = _token;
        SendLater(HttpMethod.Post, "v1/auth/logout", null, token, answer =>
        {
            if (answer.Success) Interlocked.CompareExchange(ref _token, null, token);
            cb(answer);
        });
    }

    public void InsertLog(string category, string field, string value, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Post, "v1/logs", Body(w =>
        {
            w.WriteString("category", category);
            w.WritePropertyName("values");
            w.WriteStartObject();
            w.WriteString(field, value);
            w.WriteEndObject();
        }), _token, cb);

    public void InsertMyData(string table, Param p, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Post, $"v1/tables/{Esc(table)}/rows", Values(p), _token, cb);

    public void UpdateMyData(string table, string inDate, Param p, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Put, $"v1/tables/{Esc(table)}/rows/{Esc(inDate)}", Values(p), _token, cb);

    public void GetMyRank(string uuid, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Get, $"v1/rankings/me?uuid={Esc(uuid)}", null, _token, cb);

    public void GetRankList(string uuid, int limit, int offset, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Get, $"v1/rankings/entries?uuid={Esc(uuid)}&limit={limit}&offset={offset}", null, _token, cb);

    public void UpdateUserScore(string uuid, string table, string inDate, Param p, Action<BackendAnswer> cb) =>
        SendLater(HttpMethod.Put, $"v1/rankings/score?uuid={Esc(uuid)}", Body(w =>
        {
            w.WriteString("table", table);
            w.WriteString("inDate", inDate);
            w.WritePropertyName("values");
            p.WriteJson(w);
        }), _token, cb);

    // Set by Watching for the calls made inside it, on the calling thread only.
    [ThreadStatic] private static Action<BackendAnswer>? t_arrived;

    /// <summary>
    /// Makes the asynchronous calls of <paramref name="send"/> run <paramref name="arrived"/> on the sending task as
    /// each one's answer arrives, just before it is queued for <see cref="Poll"/> (whose callback still takes it in its
    /// turn): a caller may send its next call from there rather than wait for the frame that hands the answer over.
    /// </summary>
    public void Watching(Action<BackendAnswer> arrived, Action send)
    {
        t_arrived = arrived;
        try { send(); }
        finally { t_arrived = null; }
    }

    /// <summary>Hands the answers that have arrived to their callbacks, on the calling (main) thread.</summary>
    public void Poll()
    {
        // Only what is queued now: a handler that calls again queues for the next poll.
        for (var n = _answers.Count; n > 0 && _answers.TryDequeue(out var item); n--)
            item.Callback(item.Answer);
    }

    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
    }

    // ---- sending ----

    private BackendAnswer TakeSession(BackendAnswer answer)
    {
        if (answer.Success && answer.GetString("token") is { Length: > 0 } token) _token = token;
        return answer;
    }

    private Action<BackendAnswer> TakingSession(Action<BackendAnswer> cb) => answer => cb(TakeSession(answer));

    private BackendAnswer Send(HttpMethod method, string path, byte[]? body, string? token)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        cts.CancelAfter(Timeout);
        try
        {
            using var request = Request(method, path, body, token);
            using var response = _http.Send(request, HttpCompletionOption.ResponseContentRead, cts.Token);
            using var reader = new StreamReader(response.Content.ReadAsStream(cts.Token), Encoding.UTF8);
            return Answer(response.StatusCode, reader.ReadToEnd());
        }
        catch (Exception e) when (IsTransportFault(e))
        {
            return Map(e, cts.Token);
        }
    }

    private void SendLater(HttpMethod method, string path, byte[]? body, string? token, Action<BackendAnswer> cb)
    {
        Interlocked.Increment(ref _inFlight);
        var arrived = t_arrived;
        _ = Task.Run(async () =>
        {
            BackendAnswer answer;
            using (var cts = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token))
            {
                cts.CancelAfter(Timeout);
                try
                {
                    using var request = Request(method, path, body, token);
                    using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token);
                    answer = Answer(response.StatusCode, await response.Content.ReadAsStringAsync(cts.Token));
                }
                catch (Exception e) when (IsTransportFault(e))
                {
                    answer = Map(e, cts.Token);
                }
            }
            try { arrived?.Invoke(answer); }
            finally
            {
                _answers.Enqueue((cb, answer));
                Interlocked.Decrement(ref _inFlight);
                Answered?.Invoke();
            }
        });
    }

    private HttpRequestMessage Request(HttpMethod method, string path, byte[]? body, string? token)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        return request;
    }

    private static BackendAnswer Answer(HttpStatusCode status, string text)
    {
        var code = ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if ((int)status is >= 200 and < 300) return new BackendAnswer(true, code, text);
        var error = new BackendAnswer(false, code, text);
        return new BackendAnswer(false, code, text, error.GetString("errorCode") ?? "", error.GetString("message") ?? "");
    }

    private static bool IsTransportFault(Exception e) =>
        e is HttpRequestException or IOException or OperationCanceledException or System.Net.Sockets.SocketException;

    private BackendAnswer Map(Exception e, CancellationToken token) =>
        e is OperationCanceledException && token.IsCancellationRequested && !_closing.IsCancellationRequested
            ? BackendAnswer.Timeout()
            : BackendAnswer.NoConnection(e.GetType().Name);

    private static byte[] Values(Param p) => Body(w =>
    {
        w.WritePropertyName("values");
        p.WriteJson(w);
    });

    private static byte[] Body(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string Esc(string text) => Uri.EscapeDataString(text);
}
