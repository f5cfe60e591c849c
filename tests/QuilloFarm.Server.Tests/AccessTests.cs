/*
 * Checks the server's limits on wrong admin keys, guest sign-ups, slow password hashes and queued
 * writes, along with the choice of hash and the refusal of operator calls over a Unix socket. A
 * limit under test is lowered through the settings given to TestServer.StartAsync, then overrun,
 * and the status codes and Retry-After are read. Limits that run over time are ended by moving
 * t.Clock, not by waiting, while the hash and queue tests overrun theirs with requests sent at
 * once.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Tests;

public sealed class AccessTests
{
    [Fact]
    public async Task Wrong_admin_keys_are_limited_per_address_and_past_the_limit_no_key_is_tried_until_the_window_ends()
    {
        await using var t = await TestServer.StartAsync(s => s.AdminGuessLimit = 3);
        var answers = new List<HttpResponseMessage>();
        for (var i = 0; i < 5; i++)
        {
            var m = new HttpRequestMessage(HttpMethod.Put, "/admin/status") { Content = JsonContent.Create(new { serverStatus = 0 }) };
            m.Headers.Add("X-Admin-Key", "guess-" + i);
            answers.Add(await t.Http.SendAsync(m));
        }
        // Three wrong keys are judged and get 401. The fourth and fifth are just as wrong but get
        // 429, since the count is checked before the key.
        Assert.Equal([401, 401, 401, 429, 429], answers.Select(r => (int)r.StatusCode));
        Assert.NotNull(answers[4].Headers.RetryAfter);
        // The right key is refused alike, or a guesser would learn which key was right.
        Assert.Equal(429, (int)(await t.Http.SendAsync(t.Admin(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = 0 })))).StatusCode);

        // Fifteen minutes are enough to end the window, after which the right key works at the
        // first try.
        t.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.NoContent, (await t.Http.SendAsync(t.Admin(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = 0 })))).StatusCode);
    }

    [Fact]
    public async Task Operator_calls_over_a_unix_socket_count_as_remote()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        var socket = Path.Combine(folder, "s.sock");
        Directory.CreateDirectory(folder);
        // Built by hand here so that it listens on a socket path. The low iteration count keeps
        // hashing cheap.
        var app = ServerApp.Build(new ServerSettings
        {
            DataFolder = Path.Combine(folder, "data"),
            TablesFolder = TestTables.Write(Path.Combine(folder, "tables")),
            AdminKey = TestServer.AdminKey,
            PasswordIterations = 1000,
        }, [], "http://unix:" + socket);
        await app.StartAsync();
        try
        {
            // HttpClient has no address form for a socket path, so the callback ignores the
            // requested host and connects to the file; the base address only completes the
            // relative URLs. The stream owns the socket and closes it with the connection.
            using var http = new HttpClient(new SocketsHttpHandler
            {
                ConnectCallback = async (_, ct) =>
                {
                    var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    await s.ConnectAsync(new UnixDomainSocketEndPoint(socket), ct);
                    return new NetworkStream(s, ownsSocket: true);
                },
            })
            { BaseAddress = new Uri("http://localhost") };
            var m = new HttpRequestMessage(HttpMethod.Put, "/admin/status") { Content = JsonContent.Create(new { serverStatus = 2 }) };
            m.Headers.Add("X-Admin-Key", TestServer.AdminKey);
            // Forbidden and not Unauthorized, since the key is right and the kind of connection
            // alone refuses the call. The status read next is still 0, so nothing was changed.
            Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(m)).StatusCode);
            Assert.Equal(0, (int)(await http.GetFromJsonAsync<System.Text.Json.Nodes.JsonObject>("/v1/app/status"))!["serverStatus"]!);
        }
        finally
        {
            // The app must let go of its files before the folder is deleted. A file still held
            // only leaves the folder behind, as that error must not hide the test's own result.
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Guest_sign_ups_are_capped_per_address_per_hour_and_members_are_not()
    {
        await using var t = await TestServer.StartAsync(s => s.GuestSignUpsPerAddressPerHour = 3);
        var codes = new List<HttpResponseMessage>();
        for (var i = 0; i < 4; i++) codes.Add(await t.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "flood-" + i, pw = "flood-" + i }));
        Assert.Equal([201, 201, 201, 429], codes.Select(r => (int)r.StatusCode));
        // The hour has only just begun on the test clock, so nearly all of its 3600 seconds must
        // remain; the range leaves 100 seconds of slack.
        Assert.InRange(Player.RetryAfter(codes[3]), 3500, 3600);
        // With the cap used up, two ways in must stay open: a member's first sign-in, and the
        // login of a guest who already has an account.
        var m = await SiteMember.CreateAsync(t, "member@example.com");
        await t.Player().SignInAsync(m.UserKey, m.Password);
        await t.Player().SignInAsync("flood-0");

        t.Clock.Advance(TimeSpan.FromHours(1));
        // This id has no account yet, so signing in needs a free place, which the passed hour
        // provides.
        await t.Player().SignInAsync("flood-4");
    }

    [Fact]
    public async Task Machine_made_guest_secrets_get_the_fast_hash_and_chosen_passwords_the_slow_one()
    {
        await using var t = await TestServer.StartAsync();
        var device = Guid.NewGuid().ToString("N");
        // Given only an id, SignInAsync uses it as the password too. That is the machine-made
        // case; the next call passes a password of its own.
        await t.Player().SignInAsync(device);
        await t.Player().SignInAsync("device-named", "a-chosen-password");
        var m = await SiteMember.CreateAsync(t, "hash@example.com");
        await t.Player().SignInAsync(m.UserKey, m.Password);

        // Read-only, as the server is still running on this database. Without pooling the file
        // handle is released at the end of the test, before the folder goes.
        using var c = new SqliteConnection($"Data Source={Path.Combine(t.DataFolder, ServerCore.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        // Returns the part of the stored hash before the first '$', which names the scheme. Table
        // and column names cannot be SQL parameters, so they are put into the text and must stay
        // literals from this test. A missing row ends in an exception, so it cannot pass for a
        // match.
        string Scheme(string table, string key, string id)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT pw_hash FROM {table} WHERE {key} = $id";
            cmd.Parameters.AddWithValue("$id", id);
            return ((string)cmd.ExecuteScalar()!).Split('$')[0];
        }
        Assert.Equal("sha256", Scheme("accounts", "login_id", device));
        // A member has two secrets: the machine-made m.Password for the game account, hashed fast,
        // and the web password in the members table, hashed slowly.
        Assert.Equal("sha256", Scheme("accounts", "login_id", m.UserKey));
        Assert.Equal("pbkdf2-sha256", Scheme("accounts", "login_id", "device-named"));
        Assert.Equal("pbkdf2-sha256", Scheme("members", "email", "hash@example.com"));
        Assert.Equal(HttpStatusCode.BadRequest, (await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = device, pw = device + "x" })).StatusCode);
    }

    [Fact]
    public async Task Slow_hashes_beyond_the_concurrency_bound_are_answered_busy_with_retry_after()
    {
        await using var t = await TestServer.StartAsync(s =>
        {
            // So many iterations make one hash outlast the 50 ms wait. With one running at a time,
            // the requests behind it give up and are answered 503.
            s.PasswordIterations = 3_000_000;
            s.HashConcurrency = 1;
            s.HashWait = TimeSpan.FromMilliseconds(50);
        });
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            t.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "slow-" + i, pw = "chosen-password-" + i })));
        // How many of the six get through depends on the machine, so the test asks for at least
        // one of each answer and no third kind.
        Assert.Contains(answers, r => r.StatusCode == HttpStatusCode.Created);
        var busy = answers.Where(r => r.StatusCode == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, r => Assert.NotNull(r.Headers.RetryAfter));
        Assert.All(answers, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.Created, HttpStatusCode.ServiceUnavailable }));
    }

    [Fact]
    public async Task A_full_write_queue_answers_503_with_retry_after_and_loses_no_acknowledged_write()
    {
        await using var t = await TestServer.StartAsync(s =>
        {
            s.WriteQueueCapacity = 2;
            // Raised far above the 25 updates each player sends, so that a refusal comes from the
            // full queue and not from the rate limit.
            s.RowWritesPerMinute = 100_000;
        });
        var players = new List<Player>();
        for (var i = 0; i < 16; i++)
        {
            var p = await t.Player().SignInAsync("queue-" + i);
            await p.InsertRowAsync(new { Exp = 0 });
            players.Add(p);
        }
        // 16 players × 25 updates make 400 writes at once against a queue of 2. The 8000-character
        // field makes each one heavier.
        var sent = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(1, 25).Select(async n => (p, n, r: await p.UpdateAsync(p.InDate, new { Exp = n, FieldInfo = new string('1', 8000) })))));
        Assert.All(sent, s => Assert.Contains(s.r.StatusCode, new[] { HttpStatusCode.NoContent, HttpStatusCode.ServiceUnavailable }));
        Assert.Contains(sent, s => s.r.StatusCode == HttpStatusCode.ServiceUnavailable);
        Assert.All(sent.Where(s => s.r.StatusCode == HttpStatusCode.ServiceUnavailable), s => Assert.NotNull(s.r.Headers.RetryAfter));
        foreach (var p in players)
        {
            var acknowledged = sent.Where(s => s.p == p && s.r.StatusCode == HttpStatusCode.NoContent).Select(s => s.n).ToHashSet();
            var stored = int.Parse((string)(await p.RowsAsync())[0]!["Exp"]!["N"]!, CultureInfo.InvariantCulture);
            // A player's updates may land in any order, so the last value need not be 25, but it
            // must be one that was answered 204. With 3 and 7 acknowledged, a stored 7 or 3 passes
            // and 9 fails; the initial 0 may remain only if none was acknowledged.
            Assert.True(stored == 0 ? acknowledged.Count == 0 : acknowledged.Contains(stored), $"stored Exp {stored} was acknowledged");
        }
    }
}
