/*
 * Exercises BackendClient against a real loopback server, directly or through a proxy that injects
 * faults. Some calls block and return their answer; others take a callback, which runs only when
 * Poll is called. Each test gets a fresh server and proxy, and the Wait helper does the polling
 * for callback calls.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The backend client on its own: status mapping, answers held until polled, requests bound to their session.</summary>
public sealed class BackendClientTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        _proxy = await FaultProxy.StartAsync(_server.Url);
        // Far longer than the 300 ms client timeout used below, so a stalled request runs into the
        // timeout.
        _proxy.StallFor = TimeSpan.FromSeconds(2);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Turns a callback call into a blocking one: starts it, then polls every 5 ms until the
    /// callback has stored an answer. After ten seconds without one it throws, so a lost answer
    /// fails the test instead of hanging it.
    /// </summary>
    private static BackendAnswer Wait(BackendClient client, Action<Action<BackendAnswer>> call)
    {
        BackendAnswer? answer = null;
        call(a => answer = a);
        var clock = Stopwatch.StartNew();
        while (answer == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            client.Poll();
        }
        return answer ?? throw new TimeoutException("no answer");
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is stopped before returning, so
    /// nothing listens there and a connection is refused.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void No_server_answers_502_and_a_server_too_slow_answers_408_blocking_or_not()
    {
        using var refused = new BackendClient(BackendConfig.ForLocalServer($"http://127.0.0.1:{FreePort()}"));
        Assert.Equal("502", refused.GetServerStatus().StatusCode);
        Assert.Equal("502", Wait(refused, cb => refused.GetTempNotice(cb)).StatusCode);

        // The server's first answer of a path is slow while it compiles; the short timeout below is for the faults.
        using (var warm = new BackendClient(BackendConfig.ForLocalServer(_server.Url))) Assert.True(warm.GetLatestVersion().Success);
        // Faults hit only paths under /v1/app/; other requests pass and use up none of the plan.
        _proxy.Target = (_, p) => p.StartsWith("/v1/app/", StringComparison.Ordinal);
        // Used up in order, one per matching request: GetServerStatus and GetTempNotice stall and
        // give 408, the first GetLatestVersion is dropped and gives 502, and the second finds the
        // plan empty and succeeds.
        _proxy.Plan(Fault.Stall, Fault.Stall, Fault.Drop);
        using var slow = new BackendClient(BackendConfig.ForLocalServer(_proxy.Url) with { Timeout = TimeSpan.FromMilliseconds(300) });
        var blocking = slow.GetServerStatus();
        Assert.False(blocking.Success);
        Assert.Equal("408", blocking.StatusCode);
        Assert.Equal("408", Wait(slow, cb => slow.GetTempNotice(cb)).StatusCode);
        Assert.Equal("502", slow.GetLatestVersion().StatusCode);
        var ok = slow.GetLatestVersion();
        Assert.True(ok.Success);
        Assert.Equal("1.0.0", ok.GetString("version"));
    }

    [Theory]
    [InlineData("1.2.3", "QuilloFarm/1.2.3")]
    [InlineData("", null)] // no version known: no user agent at all
    [InlineData("1 2", null)] // not a header token: left out rather than failing every call
    public void Every_call_names_the_games_version_as_its_user_agent(string version, string? expected)
    {
        var seen = new List<string?>();
        // Sits between the client and the network handler, so it sees the headers as each request
        // is about to leave.
        var handler = new Recording(seen) { InnerHandler = new SocketsHttpHandler() };
        using var client = new BackendClient(BackendConfig.ForLocalServer(_server.Url) with { AppVersion = version }, handler);
        Assert.True(client.GetLatestVersion().Success);
        Assert.True(client.CustomSignUp("device-ua", "device-ua").Success);
        Assert.True(Wait(client, cb => client.GetTempNotice(cb)).Success);
        // Two blocking calls and one polled call give three entries, so both the synchronous and
        // the asynchronous send path are covered.
        Assert.Equal([expected, expected, expected], seen);
    }

    private sealed class Recording(List<string?> seen) : DelegatingHandler
    {
        // Blocking calls send synchronously, the others asynchronously.
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Note(request);
            return base.Send(request, cancellationToken);
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Note(request);
            return base.SendAsync(request, cancellationToken);
        }

        private void Note(HttpRequestMessage request)
        {
            // The lock is needed because an asynchronous send may run on another thread than the
            // test. A request without a user agent is noted as null, so that it still counts as a
            // call.
            lock (seen) seen.Add(request.Headers.UserAgent.Count > 0 ? request.Headers.UserAgent.ToString() : null);
        }
    }

    [Fact]
    public void Answers_wait_for_the_poll_and_a_failure_carries_the_servers_status_and_code()
    {
        using var client = new BackendClient(BackendConfig.ForLocalServer(_server.Url));
        Assert.True(client.CustomSignUp("device-a", "device-a").Success);
        BackendAnswer? answer = null;
        // the word that an answer is there comes once the poll can hand it over: a frame it wakes takes it at once
        var atWord = (InFlight: -1, Pending: -1);
        using var arrived = new ManualResetEventSlim();
        // Reads both counters at the moment the event is raised and only then sets the signal, so
        // the test thread sees the finished pair once its wait returns.
        client.Answered += () =>
        {
            atWord = (client.InFlight, client.Pending);
            arrived.Set();
        };
        client.UpdateMyData("KG_Data", "not-my-row", new Param().Add("Exp", 1), a => answer = a);
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)));
        // At the event the request has already left InFlight and its answer is counted in Pending.
        // The starting value of -1 for both shows up if the handler never ran.
        Assert.Equal((0, 1), atWord);

        // however long the answer has been here, only the poll hands it over
        Thread.Sleep(500);
        Assert.Null(answer);
        Assert.Equal(1, client.Pending);
        var clock = Stopwatch.StartNew();
        while (answer == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            client.Poll();
            Thread.Sleep(5);
        }
        Assert.NotNull(answer);
        Assert.Equal(0, client.Pending);
        // The row id doesn't exist, so the server's own status and error code must come through
        // unchanged.
        Assert.Equal(("404", "RowNotFound"), (answer.StatusCode, answer.ErrorCode));
        Assert.Equal("401", client.CustomLogin("nobody", "nobody", "커스텀 로그인").StatusCode);
    }

    [Fact]
    public void A_request_keeps_the_session_it_was_made_under()
    {
        using var client = new BackendClient(BackendConfig.ForLocalServer(_proxy.Url));
        Assert.True(client.CustomSignUp("device-a", "device-a").Success);
        var inserted = Wait(client, cb => client.InsertMyData("KG_Data", new Param().Add("Exp", 1), cb));
        // The row's inDate is its id in later updates.
        var rowOfA = inserted.GetString("inDate")!;

        // a slow write of A's row, and meanwhile another account signs in
        _proxy.Target = (m, _) => m == "PUT";
        _proxy.SlowFor = TimeSpan.FromMilliseconds(300);
        // Holds only A's PUT back for 300 ms; the sign-up of B is not a PUT and overtakes it.
        _proxy.Plan(Fault.Slow);
        BackendAnswer? update = null;
        client.UpdateMyData("KG_Data", rowOfA, new Param().Add("Exp", 2), a => update = a);
        // Moves the client to B's session while A's update is still under way.
        Assert.True(client.CustomSignUp("device-b", "device-b").Success);
        var clock = Stopwatch.StartNew();
        while (update == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            client.Poll();
        }

        // A's update has to succeed although B is signed in when its answer arrives, which shows
        // that the request kept A's session.
        Assert.True(update!.Success, update.ToString());
        var rowsOfB = client.GetMyData("KG_Data");
        // B owns no rows, so the write did not land in B's account either.
        Assert.Equal(0, rowsOfB.Rows!.Value.GetArrayLength());
        Assert.True(client.CustomLogin("device-a", "device-a", "커스텀 로그인").Success);
        // Signed in as A again, the row holds 2, the updated value, and not the 1 it was inserted
        // with.
        Assert.Equal("2", BackendMgr.GetCell(client.GetMyData("KG_Data").Rows!.Value[0], "Exp"));
    }
}
