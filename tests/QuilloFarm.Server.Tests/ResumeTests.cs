/*
 * Tests the sign-in by resume token: each use hands out a new session token and a new resume
 * token, and using an old one again ends every token descended from the same sign-in. Logout,
 * suspension and account deletion end them too, as does lying unused for too long.
 * RotationAndReplay holds the main scenario once and is run against both kinds of database. The
 * helpers reduce each response to a SignIn, so successes and refusals can be checked alike through
 * its Status.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

/// <summary>A returning device signs in with its stored resume token instead of its password.</summary>
public sealed class ResumeTests
{
    /// <summary>
    /// The three texts are empty when the request was refused, so check Status before using them.
    /// </summary>
    sealed record SignIn(HttpStatusCode Status, string Token, string GamerInDate, string Resume);

    static async Task<SignIn> ReadAsync(HttpResponseMessage r)
    {
        if (!r.IsSuccessStatusCode) return new SignIn(r.StatusCode, "", "", "");
        var body = (await r.Content.ReadFromJsonAsync<JsonObject>())!;
        return new SignIn(r.StatusCode, (string)body["token"]!, (string)body["gamerInDate"]!, (string)body["resume"]!);
    }

    /// <summary>
    /// The id doubles as the password, which the later password logins in these tests rely on.
    /// </summary>
    static async Task<SignIn> SignUpAsync(TestServer t, string id) =>
        await ReadAsync(await t.Http.PostAsJsonAsync("/v1/auth/signup", new { id, pw = id }));

    static async Task<SignIn> ResumeAsync(TestServer t, string resume) =>
        await ReadAsync(await t.Http.PostAsJsonAsync("/v1/auth/resume", new { resume }));

    /// <summary>
    /// Probes whether a session token is still accepted by listing rows and keeping only the
    /// status. An account without rows still answers 200, so no row has to be inserted first.
    /// </summary>
    static async Task<HttpStatusCode> CallAsync(TestServer t, string token) =>
        (await new Player(t.Http) { Token = token }.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode;

    [Fact]
    public Task Resume_rotates_and_a_replayed_token_revokes_its_family_on_SQLite() => RotationAndReplay(TestServer.StartAsync());

    [SharedStoreFact]
    public Task Resume_rotates_and_a_replayed_token_revokes_its_family_on_PostgreSQL() =>
        RotationAndReplay(TestServer.StartAsync(SharedStore.NewInstallation()));

    /// <summary>
    /// Takes the server while it is still starting, so that awaiting and disposing it are written
    /// once for both databases. The steps share one server and must stay in order, as the later
    /// logins reuse the account signed up at the start.
    /// </summary>
    static async Task RotationAndReplay(Task<TestServer> starting)
    {
        await using var t = await starting;
        var first = await SignUpAsync(t, "device-r");
        Assert.Equal(HttpStatusCode.Created, first.Status);
        Assert.NotEqual(first.Token, first.Resume);

        var second = await ResumeAsync(t, first.Resume);
        Assert.Equal(HttpStatusCode.OK, second.Status);
        // Resuming must lead back to the same account, not create another.
        Assert.Equal(first.GamerInDate, second.GamerInDate);
        Assert.NotEqual(first.Resume, second.Resume);
        Assert.Equal(HttpStatusCode.OK, await CallAsync(t, second.Token));

        // Two starts racing with one token: exactly one wins, and the loser's replay ends the family for both.
        var race = await Task.WhenAll(ResumeAsync(t, second.Resume), ResumeAsync(t, second.Resume));
        Assert.Single(race, r => r.Status == HttpStatusCode.OK);
        var winner = race.Single(r => r.Status == HttpStatusCode.OK);
        // The winner's resume was answered with 200, yet its session is already dead, because the
        // loser's replay was handled before both tasks completed.
        Assert.Equal(HttpStatusCode.Unauthorized, await CallAsync(t, winner.Token));
        // The family reaches back to the sign-up: a session token two steps older is refused as
        // well.
        Assert.Equal(HttpStatusCode.Unauthorized, await CallAsync(t, first.Token));
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, winner.Resume)).Status);

        // A copy replayed later, after the device has moved on, ends the device's sign-in too.
        var fresh = await ReadAsync(await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "device-r", pw = "device-r", note = "x" }));
        var moved = await ResumeAsync(t, fresh.Resume);
        // The resume above already used up this token, so sending it again is a replay. The next
        // two checks show that it also ends the tokens the device moved on to.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, fresh.Resume)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, await CallAsync(t, moved.Token));
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, moved.Resume)).Status);

        // Logout ends the family; a password login still works and starts a new one.
        var again = await ReadAsync(await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "device-r", pw = "device-r", note = "x" }));
        Assert.Equal(HttpStatusCode.NoContent, (await new Player(t.Http) { Token = again.Token }.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
        // Logout is called with the session token only, yet the resume token issued beside it
        // stops working.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, again.Resume)).Status);

        // Suspension refuses it with 403 and revokes it: lifting the suspension does not bring it back.
        var kept = await SignUpAsync(t, "device-s");
        await t.Http.SendAsync(t.Admin(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = "device-s" })));
        Assert.Equal(HttpStatusCode.Forbidden, (await ResumeAsync(t, kept.Resume)).Status);
        await t.Http.SendAsync(t.Admin(HttpMethod.Post, "/admin/accounts/unsuspend", JsonContent.Create(new { id = "device-s" })));
        // Now 401 instead of 403: the account is no longer suspended, but the token was revoked in
        // the meantime.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, kept.Resume)).Status);

        // An account the operator deletes takes its tokens with it.
        var gone = await SignUpAsync(t, "device-d");
        // The deletion goes straight through the store, and the token must be refused without any
        // logout or replay before it.
        Assert.True(await t.Server.Core.Store.DeleteAccountAsync(gone.GamerInDate));
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, gone.Resume)).Status);
    }

    [Fact]
    public async Task Resume_tokens_expire_unless_used()
    {
        await using var t = await TestServer.StartAsync();
        var used = await SignUpAsync(t, "device-e1");
        var idle = await SignUpAsync(t, "device-e2");

        // Each use starts the full time again.
        var current = used.Resume;
        // Three steps of 80 days add up to 240. The used token survives because each step starts
        // its time afresh, and the newest token must be carried forward, since sending the
        // previous one again would count as a replay.
        for (var i = 0; i < 3; i++)
        {
            t.Clock.Advance(TimeSpan.FromDays(80));
            var next = await ResumeAsync(t, current);
            Assert.Equal(HttpStatusCode.OK, next.Status);
            current = next.Resume;
        }
        // This token was never used, so the same 240 days all count against it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ResumeAsync(t, idle.Resume)).Status);
    }

    /// <summary>
    /// The status tells how far the request got: text that is not JSON is 400, a missing or
    /// non-string resume is 422, and a string that matches no token is 401, the same as for a
    /// revoked one.
    /// </summary>
    [Theory]
    [InlineData("{}", HttpStatusCode.UnprocessableEntity)]
    [InlineData("""{"resume":42}""", HttpStatusCode.UnprocessableEntity)]
    [InlineData("""{"resume":"not-a-token"}""", HttpStatusCode.Unauthorized)]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    public async Task A_bad_resume_request_is_refused_plainly(string body, HttpStatusCode expected)
    {
        await using var t = await TestServer.StartAsync();
        var r = await t.Http.PostAsync("/v1/auth/resume", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(expected, r.StatusCode);
    }
}
