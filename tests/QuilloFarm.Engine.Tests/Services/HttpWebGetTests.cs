/*
 * Sends HttpWebGet's requests to a small server inside the test process and checks the results it
 * delivers. The constructor starts the listener and its accept loop before building the client
 * side, whose posted actions go into _mainThread. Get plays the main thread: it starts a request,
 * takes one action from that queue, runs it and returns the result the callback received. Serve
 * hands each connection to Answer, which records the Accept header and replies by path.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

/// <summary>Against a real HTTP server on loopback.</summary>
public sealed class HttpWebGetTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _base;
    private readonly BlockingCollection<Action> _mainThread = new();
    /// <summary>
    /// One second is well under the 3 seconds that "/slow" waits, so that request ends by timeout.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(1) };
    private readonly HttpWebGet _web;
    /// <summary>
    /// Accept headers in order of arrival, null where none was sent; concurrent because server
    /// tasks write it and the test reads it.
    /// </summary>
    private readonly ConcurrentQueue<string?> _accepts = new();

    public HttpWebGetTests()
    {
        _base = $"http://127.0.0.1:{FreePort()}/";
        _server.Prefixes.Add(_base);
        _server.Start();
        _ = Task.Run(Serve);
        _web = new HttpWebGet(_client, _mainThread.Add);
    }

    public void Dispose()
    {
        _server.Close();
        _client.Dispose();
    }

    [Theory]
    [InlineData("ip", true, 200, "203.0.113.7")]
    [InlineData("json/?key=k", true, 200, "{\"country_code\":\"KR\"}")]
    [InlineData("missing", false, 404, "")]
    [InlineData("broken", false, 500, "")]
    public void Answers_arrive_on_the_main_thread_queue_with_status_and_text(string path, bool success, int status, string text)
    {
        var result = Get(_base + path, json: path.StartsWith("json", StringComparison.Ordinal));

        Assert.Equal(success, result.Success);
        Assert.Equal(status, result.Status);
        // The server sends a body with 404 and 500 too ("nothing here", "oops"), but a failed
        // result is expected to carry empty text.
        Assert.Equal(text, result.Text);
        Assert.Equal(success, result.Error is null);
    }

    [Fact]
    public void Json_requests_ask_for_json()
    {
        Get(_base + "ip", json: true);
        Get(_base + "ip", json: false);

        // Get waits for each answer and the server records the header before answering, so the
        // order here is fixed.
        Assert.Equal(new string?[] { "application/json", null }, _accepts.ToArray());
    }

    [Fact]
    public void A_slow_server_or_no_server_gives_a_failure_not_silence()
    {
        var slow = Get(_base + "slow", json: false);
        Assert.False(slow.Success);
        // Status 0 means that no HTTP answer came, in contrast to the 404 and 500 cases, which
        // keep their code.
        Assert.Equal(0, slow.Status);
        Assert.Contains("no answer", slow.Error);

        // A port just found free has no listener, so the connection itself fails.
        var nobody = Get($"http://127.0.0.1:{FreePort()}/", json: false);
        Assert.False(nobody.Success);
        Assert.Equal(0, nobody.Status);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("/relative")]
    public void Only_http_addresses_are_fetched(string url)
    {
        // A refused address is reported the same way as a network failure, through the queue; a
        // direct callback or an exception would fail inside Get.
        var result = Get(url, json: false);
        Assert.False(result.Success);
        Assert.Contains("not an http", result.Error);
    }

    private WebGetResult Get(string url, bool json)
    {
        WebGetResult? result = null;
        if (json)
            _web.GetJson(url, r => result = r);
        else
            _web.GetText(url, r => result = r);

        // Nothing is delivered except through the main-thread queue.
        Assert.Null(result);
        // The limit is longer than the client's timeout, so a slow request can still report its
        // own failure, while a lost callback ends the test instead of hanging it.
        Assert.True(_mainThread.TryTake(out var delivery, TimeSpan.FromSeconds(10)), "no answer was posted");
        delivery();
        return result ?? throw new InvalidOperationException("the posted action did not complete the request");
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener in Dispose makes the pending wait throw one of these, which
                // is the normal end of the loop.
                return;
            }
            // Not awaited, so the loop can accept the next request while "/slow" is still waiting.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query, so "json/?key=k" matches "/json/" below.
        var path = context.Request.Url!.AbsolutePath;
        _accepts.Enqueue(context.Request.Headers["Accept"]);
        var (status, body) = path switch
        {
            "/ip" => (200, "203.0.113.7"),
            "/json/" => (200, "{\"country_code\":\"KR\"}"),
            "/broken" => (500, "oops"),
            _ => (404, "nothing here"),
        };
        // "/slow" has taken the 404 default above, but the client gives up before that status is
        // sent.
        if (path == "/slow")
            await Task.Delay(3000);
        try
        {
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up or the server closed.
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is disposed on return, which
        // releases it for the caller.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
