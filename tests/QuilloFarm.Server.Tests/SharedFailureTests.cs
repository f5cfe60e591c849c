/*
 * Runs servers over a shared PostgreSQL and Redis to test what one node knows of another's
 * actions. In the first two tests, nodes a and b start from the same installation settings, both
 * load a session, and then a ends it and b must refuse it although the clock was not moved on. The
 * last test gives its server a private Redis through OwnRedis and stops that process midway, to
 * see which calls fail with 503 and which still work.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

/// <summary>Nodes over PostgreSQL + Redis: sessions ending on one node, and Redis going away under a node.</summary>
public sealed class SharedFailureTests
{
    static Task<HttpResponseMessage> Rows(Player p) => p.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows");

    /// <summary>
    /// The first three names have a case of their own in the test's switch; the replayed token
    /// falls to its default branch.
    /// </summary>
    public static TheoryData<string> Endings => new() { "logout", "suspension", "a third sign-in", "a replayed resume token" };

    [SharedStoreTheory]
    [MemberData(nameof(Endings))]
    public async Task A_session_ended_on_one_node_is_refused_by_the_next_call_on_the_other(string ending)
    {
        // The returned action sets up one installation. Applying the same action to both servers
        // is what makes them share their data.
        var install = SharedStore.NewInstallation();
        // The nodes' default session cache: each trusts what it read for a while unless told otherwise.
        await using var a = await TestServer.StartAsync(s => { install(s); s.SessionsPerAccount = 2; });
        await using var b = await TestServer.StartAsync(s => { install(s); s.SessionsPerAccount = 2; });
        var signUp = await (await a.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "ending", pw = "ending" })).Content.ReadFromJsonAsync<JsonObject>();
        string token = (string)signUp!["token"]!, resume = (string)signUp["resume"]!;
        // Resuming spends the first resume token and returns a new session, which is followed from
        // here on. The old token stays in the resume variable so that it can be sent again later.
        if (ending == "a replayed resume token")
        {
            // The session that comes with the rotation is the one watched; spending the first token again ends its family.
            var rotated = await (await a.Http.PostAsJsonAsync("/v1/auth/resume", new { resume })).Content.ReadFromJsonAsync<JsonObject>();
            token = (string)rotated!["token"]!;
        }
        // One token used on two nodes, so both players stand for the same session.
        var onA = new Player(a.Http) { Token = token };
        var onB = new Player(b.Http) { Token = token };
        // Both nodes have just read the session, so both hold it.
        Assert.Equal(HttpStatusCode.OK, (await Rows(onA)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Rows(onB)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Rows(onB)).StatusCode);
        // Fetched while the session is live, because listing the rankings would be refused after
        // it has ended.
        var uuid = (await onB.RankingUuidsAsync())[0];
        switch (ending)
        {
            case "logout":
                Assert.Equal(HttpStatusCode.NoContent, (await onA.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
                break;
            case "suspension":
                var r = await a.Http.SendAsync(a.Admin(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = "ending" })));
                Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
                break;
            case "a third sign-in":
                // With two sessions allowed per account, the sign-up's session and these two make
                // three, so the oldest one, which is being watched, is ended.
                await a.Player().SignInAsync("ending");
                await a.Player().SignInAsync("ending");
                break;
            default:
                // The replay is refused, and it also ends the session that came from the first use
                // of this token.
                Assert.Equal(HttpStatusCode.Unauthorized, (await a.Http.PostAsJsonAsync("/v1/auth/resume", new { resume })).StatusCode);
                break;
        }
        // Own rank asks the mark in its rank script: refused there too, before anything else forgets the session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await onB.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + uuid)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Rows(onB)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Rows(onA)).StatusCode);
    }

    [SharedStoreFact]
    public async Task A_submission_on_a_cached_session_ended_elsewhere_is_refused_applies_nothing_and_is_not_counted()
    {
        var install = SharedStore.NewInstallation();
        // Both nodes get the limit of three so that the counting at the end does not depend on
        // which node answers.
        await using var a = await TestServer.StartAsync(s => { install(s); s.SubmissionsPerMinute = 3; });
        await using var b = await TestServer.StartAsync(s => { install(s); s.SubmissionsPerMinute = 3; });
        var m = await SiteMember.CreateAsync(a, "cached@example.com");
        var onA = await a.Player().SignInAsync(m.UserKey, m.Password);
        onA.InDate = await onA.InsertRowAsync(new { Exp = 0, Email = m.Email });
        var uuid = (await onA.RankingUuidsAsync())[0];
        // Reuses A's token and row key instead of signing in, so that B deals with the very
        // session that A will end.
        var onB = new Player(b.Http) { Token = onA.Token, InDate = onA.InDate };
        // Both nodes hold the session after their first submission.
        Assert.Equal(HttpStatusCode.NoContent, (await onA.SubmitAsync(uuid, 1, 1, "1|CACHED|1")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await onB.SubmitAsync(uuid, 1, 2, "1|CACHED|2")).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await onA.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
        // Sent on the session ended through A a moment ago. B took a submission on it just before,
        // so the refusal cannot come from B never having seen it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await onB.SubmitAsync(uuid, 1, 3, "1|CACHED|3")).StatusCode);

        // A new sign-in is needed to look at the ranking, as the first token is dead. The row key
        // is carried over because the account still has the same row.
        var again = new Player(b.Http) { InDate = onA.InDate };
        await again.SignInAsync(m.UserKey, m.Password);
        var me = ((JsonArray)(await again.GetJsonAsync("/v1/rankings/me?uuid=" + uuid))["rows"]!)[0]!;
        // Score and rank info are both those of the second submission, so the refused one wrote
        // neither.
        Assert.Equal(("2", "1|CACHED|2"), ((string)me["score"]!["N"]!, (string)me["RankInfo"]!["S"]!));
        // The refused call took none of the three a minute: one more is taken, the next is over the limit.
        Assert.Equal(HttpStatusCode.NoContent, (await again.SubmitAsync(uuid, 1, 3, "1|CACHED|3")).StatusCode);
        // Submissions 1, 2 and the repeated 3 use up the limit of three. The fourth goes through
        // the other node and is still refused, so the count is shared between nodes and belongs to
        // the account, not the session.
        var over = await new Player(a.Http) { Token = again.Token, InDate = onA.InDate }.SubmitAsync(uuid, 1, 4, "1|CACHED|4");
        Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
        Assert.InRange(Player.RetryAfter(over), 1, 60);
    }

    [SharedStoreFact]
    public async Task With_Redis_gone_a_sign_in_and_a_submission_are_answered_503_with_Retry_After_and_a_signed_in_player_still_reads()
    {
        // Declared before the server so that it is disposed after it.
        using var redis = OwnRedis.Start();
        var install = SharedStore.NewInstallation();
        await using var t = await TestServer.StartAsync(s =>
        {
            install(s);
            // Must come after install(s), which would otherwise overwrite this endpoint. The
            // options cut waiting to 1000 ms and one connection retry, so that calls fail soon
            // once Redis is gone.
            s.Redis = redis.Endpoint + ",asyncTimeout=1000,connectRetry=1";
        });
        var p = await t.Player().SignInAsync("redis-gone");
        Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
        var member = await SiteMember.PlayerAsync(t, "redis-gone@example.com");
        var uuid = (await member.RankingUuidsAsync())[0];
        // Proves that the submission path works while Redis is up, so the 503 below can be put
        // down to its loss.
        Assert.Equal(HttpStatusCode.NoContent, (await member.SubmitAsync(uuid, 1, 1, "1|GONE|1")).StatusCode);

        redis.Stop();
        var submitted = await member.SubmitAsync(uuid, 1, 2, "1|GONE|2");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, submitted.StatusCode);
        Assert.True(Player.RetryAfter(submitted) >= 1);
        var login = await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "redis-gone", pw = "redis-gone" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, login.StatusCode);
        Assert.True(Player.RetryAfter(login) >= 1);
        Assert.Equal("Unavailable", (string)(await login.Content.ReadFromJsonAsync<JsonObject>())!["errorCode"]!);
        // The session cannot be checked against the revocation marks, so the database is asked instead.
        Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
    }

    /// <summary>A Redis server of the test's own, so stopping it disturbs no other test.</summary>
    sealed class OwnRedis : IDisposable
    {
        /// <summary>
        /// Owned by this object: Dispose ends the process, releases its handle and removes the
        /// folder.
        /// </summary>
        readonly Process _process;
        readonly string _folder;

        OwnRedis(Process process, string folder, int port)
        {
            _process = process;
            _folder = folder;
            Endpoint = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Host and port in the form that starts a Redis connection string; the test appends its
        /// options to it after a comma.
        /// </summary>
        public string Endpoint { get; }

        /// <summary>
        /// Starts redis-server on a free loopback port and returns only once it accepts
        /// connections, so the caller can connect at once.
        /// </summary>
        public static OwnRedis Start()
        {
            int port;
            // Port 0 asks the system to pick a free port. The probe must be closed before Redis
            // starts, or Redis could not bind to the same port.
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            var folder = Directory.CreateTempSubdirectory("quillofarm-redis-").FullName;
            var p = Process.Start(new ProcessStartInfo("redis-server",
                ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder])
            { RedirectStandardOutput = true })!;
            // The output is thrown away but has to be read: a redirected pipe that nobody empties
            // fills up and would block the process.
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var redis = new OwnRedis(p, folder, port);
            // Tries to connect until it works, pausing 50 ms after a failure. The filter stops
            // catching at i = 100, so after about 5 seconds of pauses the last SocketException
            // reaches the test.
            for (var i = 0; ; i++)
            {
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, port);
                    return redis;
                }
                catch (SocketException) when (i < 100)
                {
                    Thread.Sleep(50);
                }
            }
        }

        /// <summary>
        /// Can be called twice, as happens when the test stops Redis and Dispose follows: an exited
        /// process is not killed again. Waiting for the exit means that later calls really meet a
        /// dead server.
        /// </summary>
        public void Stop()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // The process has to be gone before its working folder is deleted.
            Stop();
            _process.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
