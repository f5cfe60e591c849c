using System.Net;
using System.Net.Http.Json;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Tests;

/// <summary>Sessions are trusted from memory for a moment; every way a session ends still ends it at once on its node.</summary>
public sealed class SessionCacheTests : IAsyncLifetime
{
    static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(2);

    TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync(s =>
    {
        s.SessionCacheLifetime = Lifetime;
        s.SessionsPerAccount = 2;
    });

    public async Task DisposeAsync() => await _t.DisposeAsync();

    Task<HttpResponseMessage> Rows(Player p) => p.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows");

    public static TheoryData<string> Endings => new() { "logout", "suspension", "a third sign-in" };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_session_just_used_is_refused_on_the_next_call_after_it_ends(string ending)
    {
        var p = await _t.Player().SignInAsync("device-cached");
        Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
        switch (ending)
        {
            case "logout":
                Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
                break;
            case "suspension":
                var r = await _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = "device-cached" })));
                Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
                break;
            default:
                // Two live sessions are kept per account: the third sign-in ends the first.
                var second = await _t.Player().SignInAsync("device-cached");
                Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
                await _t.Player().SignInAsync("device-cached");
                Assert.Equal(HttpStatusCode.OK, (await Rows(second)).StatusCode);
                break;
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await Rows(p)).StatusCode);
    }

    [Fact]
    [Trait("Store", "SqliteOnly")] // another process on the same SQLite file
    public async Task A_session_ended_by_another_process_is_refused_once_the_cache_lifetime_has_passed()
    {
        var p = await _t.Player().SignInAsync("device-elsewhere");
        Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
        using (var beside = new SqliteGameStore(Path.Combine(_t.DataFolder, ServerCore.DatabaseFileName)))
            Assert.True(await beside.RevokeSessionAsync(Tokens.HashToken(p.Token), _t.Clock.GetUtcNow()));

        // The server has not read the session again: this is the staleness the lifetime bounds.
        Assert.Equal(HttpStatusCode.OK, (await Rows(p)).StatusCode);
        _t.Clock.Advance(Lifetime);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Rows(p)).StatusCode);
    }
}
