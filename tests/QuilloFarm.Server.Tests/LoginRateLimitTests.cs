/*
 * Checks how repeated wrong passwords slow down sign-ins, for one address and for many addresses
 * against one name. The limits are lowered at start so that few attempts are needed, and the waits
 * run on the test's clock, so no real time is spent. Login uses the server's usual client, while
 * From builds clients that connect from other loopback addresses.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;

namespace QuilloFarm.Server.Tests;

public sealed class LoginRateLimitTests
{
    static Task<HttpResponseMessage> Login(TestServer t, string id, string pw) =>
        t.Http.PostAsJsonAsync("/v1/auth/login", new { id, pw, note = "커스텀 로그인" });

    [Fact]
    public async Task Wrong_passwords_bring_growing_waits_with_retry_after_and_the_right_one_goes_through_after()
    {
        await using var t = await TestServer.StartAsync(s => s.LoginLimitPerName = 2);
        await t.Player().SignInAsync("target", "right-password");
        var waits = new List<int>();
        // With a limit of 2, both guesses of the first round are plain 400s. In the second round
        // the first guess is still a 400 and the next is held for 1 second. Moving the clock by
        // exactly that wait allows one more guess, whose failure doubles the next wait to 2 and
        // then 4.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Login(t, "target", "guess" + i)).StatusCode);
            var held = await Login(t, "target", "guess-more");
            if (i >= 1)
            {
                Assert.Equal((HttpStatusCode)429, held.StatusCode);
                waits.Add(Player.RetryAfter(held));
                t.Clock.Advance(TimeSpan.FromSeconds(waits[^1]));
            }
            else Assert.Equal(HttpStatusCode.BadRequest, held.StatusCode);
        }
        Assert.Equal([1, 2, 4], waits);
        Assert.Equal(HttpStatusCode.OK, (await Login(t, "target", "right-password")).StatusCode);
    }

    [Fact]
    public async Task The_owner_still_signs_in_while_others_guess_the_password_from_many_addresses()
    {
        await using var t = await TestServer.StartAsync(s =>
        {
            s.LoginLimitPerName = 3;
            s.LoginLimitPerNameAnywhere = 10;
        });
        await t.Player().SignInAsync("owner", "owners-password");
        var attackers = Enumerable.Range(2, 8).Select(n => From(t, $"127.0.0.{n}")).ToList();
        var refused = 0;
        foreach (var round in Enumerable.Range(0, 6))
            foreach (var a in attackers)
            {
                var r = await a.PostAsJsonAsync("/v1/auth/login", new { id = "owner", pw = $"guess-{round}" });
                if (r.StatusCode == (HttpStatusCode)429)
                {
                    refused++;
                    Assert.True(Player.RetryAfter(r) >= 1);
                }
                else Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            }
        Assert.True(refused > 20, $"the guessers were slowed ({refused} refusals)");
        // This address has made no attempt and sends the right password, so its refusal can only
        // come from the limit on the name across addresses.
        using var newcomer = From(t, "127.0.0.99");
        Assert.Equal((HttpStatusCode)429, (await newcomer.PostAsJsonAsync("/v1/auth/login", new { id = "owner", pw = "owners-password" })).StatusCode);

        // The owner signs in from the address the name signed in from before, at once.
        Assert.Equal(HttpStatusCode.OK, (await Login(t, "owner", "owners-password")).StatusCode);
        foreach (var a in attackers) a.Dispose();
    }

    /// <summary>A client whose connections come from another loopback address, as a second machine's would.</summary>
    static HttpClient From(TestServer t, string localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Port 0 lets the system choose a free port; only the address matters to the server's
            // count.
            socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            // The stream owns the socket, so disposing the client closes the connection too.
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = new Uri(t.Server.BaseUrl) };
}
