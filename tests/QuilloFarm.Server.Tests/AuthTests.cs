/*
 * Checks accounts and sessions: sign-up, login, suspension, logout, idle expiry, refused input and
 * what is stored on disk. Each test has a fresh server in _t. Login and SignUp send the bare
 * requests and return the response, so failures can be examined, while Player.SignInAsync gives a
 * ready session for tests that need one. The status codes matter, because an unknown id (401), a
 * wrong password (400) and a suspended account (403) must stay distinguishable.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class AuthTests : IAsyncLifetime
{
    TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    Task<HttpResponseMessage> Login(string id, string pw) => _t.Http.PostAsJsonAsync("/v1/auth/login", new { id, pw, note = "커스텀 로그인" });
    Task<HttpResponseMessage> SignUp(string id, string pw) => _t.Http.PostAsJsonAsync("/v1/auth/signup", new { id, pw });

    [Fact]
    public async Task First_guest_login_is_401_then_sign_up_creates_the_account_and_the_same_credentials_log_in()
    {
        // An unknown id gets 401, which tells the caller to sign up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login("device-1", "device-1")).StatusCode);
        var signUp = await SignUp("device-1", "device-1");
        Assert.Equal(HttpStatusCode.Created, signUp.StatusCode);
        var created = await signUp.Content.ReadFromJsonAsync<JsonObject>();

        var login = await Login("device-1", "device-1");
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        var body = await login.Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal((string)created!["gamerInDate"]!, (string)body!["gamerInDate"]!);
        // Same account, new session: gamerInDate stays the same while each sign-in gets its own
        // token.
        Assert.NotEqual((string)created["token"]!, (string)body["token"]!);
    }

    [Fact]
    public async Task Wrong_password_is_400_not_401_and_a_second_sign_up_is_409()
    {
        await SignUp("device-2", "device-2");
        var wrong = await Login("device-2", "nope");
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        Assert.Equal("400", (string)(await Player.ErrorOf(wrong))["statusCode"]!);
        // A taken id is refused even with a different password, so signing up cannot replace an
        // account's password.
        Assert.Equal(HttpStatusCode.Conflict, (await SignUp("device-2", "other")).StatusCode);
    }

    [Fact]
    public async Task Suspended_account_is_403_on_login_and_sign_up_and_its_sessions_end()
    {
        // This session is opened before the suspension, to show below that it ends with it and is
        // answered 401 like any unknown token.
        var p = await _t.Player().SignInAsync("cheater");
        var suspend = await _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = "cheater" })));
        Assert.Equal(HttpStatusCode.NoContent, suspend.StatusCode);

        Assert.Equal(HttpStatusCode.Forbidden, (await Login("cheater", "cheater")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await SignUp("cheater", "cheater")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await p.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);

        await _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/accounts/unsuspend", JsonContent.Create(new { id = "cheater" })));
        Assert.Equal(HttpStatusCode.OK, (await Login("cheater", "cheater")).StatusCode);
    }

    [Fact]
    public async Task Logout_answers_204_and_ends_only_that_session()
    {
        var a = await _t.Player().SignInAsync("device-3");
        var b = await _t.Player().SignInAsync("device-3");
        Assert.Equal(HttpStatusCode.NoContent, (await a.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.SendAsync(HttpMethod.Get, "/v1/charts")).StatusCode);
        // The token is already dead, so a second logout is refused like any other call made with
        // it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.SendAsync(HttpMethod.Post, "/v1/auth/logout")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await b.SendAsync(HttpMethod.Get, "/v1/charts")).StatusCode);
    }

    [Fact]
    public async Task Sessions_slide_while_used_and_end_after_thirty_idle_days()
    {
        var p = await _t.Player().SignInAsync("device-idle");
        // Three gaps of 20 days add up to 60, twice the idle limit, so the session survives only
        // if each use renews it. The 31 days after the loop are a single gap beyond 30.
        for (var i = 0; i < 3; i++)
        {
            _t.Clock.Advance(TimeSpan.FromDays(20));
            Assert.Equal(HttpStatusCode.OK, (await p.SendAsync(HttpMethod.Get, "/v1/charts")).StatusCode);
        }
        _t.Clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(HttpStatusCode.Unauthorized, (await p.SendAsync(HttpMethod.Get, "/v1/charts")).StatusCode);
    }

    /// <summary>
    /// Readable JSON objects with a missing, empty, null or non-text field get 422. A body that is
    /// not an object, or breaks off, gets 400.
    /// </summary>
    [Theory]
    [InlineData("""{"pw":"x"}""", 422)]
    [InlineData("""{"id":"","pw":"x"}""", 422)]
    [InlineData("""{"id":5,"pw":"x"}""", 422)]
    [InlineData("""{"id":"a","pw":null}""", 422)]
    [InlineData("""["id","pw"]""", 400)]
    [InlineData("""{"id":"a","pw":""", 400)]
    public async Task Malformed_credentials_are_refused(string body, int status)
    {
        var r = await _t.Http.PostAsync("/v1/auth/login", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(status, (int)r.StatusCode);
        // The error body repeats the HTTP status as text, so both must agree.
        Assert.Equal(status.ToString(CultureInfo.InvariantCulture), (string)(await Player.ErrorOf(r))["statusCode"]!);
    }

    [Fact]
    public async Task Overlong_login_name_is_refused()
    {
        Assert.Equal(422, (int)(await SignUp(new string('a', 257), "x")).StatusCode);
    }

    [Fact]
    public async Task Member_keys_cannot_be_claimed_without_the_members_secret()
    {
        var m = await SiteMember.CreateAsync(_t, "anna@example.com");
        Assert.Equal(422, (int)(await SignUp(m.UserKey, "guessed-password")).StatusCode);
        // For a guest, a password equal to the id would do; an id that begins with mbr_ is not
        // treated as a guest's.
        Assert.Equal(422, (int)(await SignUp("mbr_0000000000", "mbr_0000000000")).StatusCode);
        // The member's own secret still works after the failed attempt on the same key.
        Assert.Equal(HttpStatusCode.Created, (await SignUp(m.UserKey, m.Password)).StatusCode);
    }

    [Fact]
    [Trait("Store", "SqliteOnly")] // reads the SQLite file itself
    public async Task Neither_passwords_nor_tokens_are_stored_in_clear()
    {
        var p = await _t.Player().SignInAsync("plain-id", "very-secret-password-42");
        var m = await SiteMember.CreateAsync(_t, "bo@example.com", "web-password-77");
        var bytes = string.Join("\n", Directory.GetFiles(_t.DataFolder).Select(ReadShared));
        // Finding the login name first proves that the search reads the right files and can see
        // stored text; without it the checks below would pass on empty input.
        Assert.Contains("plain-id", bytes);
        Assert.DoesNotContain("very-secret-password-42", bytes);
        Assert.DoesNotContain("web-password-77", bytes);
        Assert.DoesNotContain(p.Token, bytes);
        // This is the secret of the member's game account, separate from the web password checked
        // above.
        Assert.DoesNotContain(m.Password, bytes);
    }

    static string ReadShared(string path)
    {
        // The server still has its files open, so the reader must allow others to write and
        // delete, or opening could fail. Latin-1 turns each byte into one character, which keeps
        // plain text searchable inside binary data.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f, System.Text.Encoding.Latin1);
        return r.ReadToEnd();
    }
}
