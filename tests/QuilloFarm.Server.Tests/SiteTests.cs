/*
 * Exercises the server's web site over loopback HTTP: sign-up, mail confirmation and login, the IP
 * and geolocation answers, and the hosted pages. InitializeAsync boots a TestServer and
 * DisposeAsync stops it, and since xUnit makes a new instance per test case, accounts, mail and
 * the clock are not shared between cases. SiteMember posts the login form and parses the member
 * record out of the redirect's Location, while the server object supplies the mail and confirm
 * links it captured. A redirect with a Location means a member was signed in, so refusals are
 * checked by status and by Location being null.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class SiteTests : IAsyncLifetime
{
    TestServer _t = null!;

    /// <summary>
    /// The geolocation key is "k" followed by 49 sevens, 50 characters in total. The geolocation
    /// test builds the same string again, so change both together.
    /// </summary>
    public async Task InitializeAsync() => _t = await TestServer.StartAsync(s => s.GeoAccessKey = "k".PadRight(50, '7'));
    public async Task DisposeAsync() => await _t.DisposeAsync();

    [Fact]
    public async Task The_login_page_is_served_at_the_games_path()
    {
        var r = await _t.Http.GetAsync("/bbs/ver1_login_test.php?utm_source=app&utm_medium=referral&utm_campaign=rezudovuzedo_deziri&utm_content=cta_login");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Contains("<form", await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Sign_up_returns_a_derived_stable_password_that_signs_the_game_in_as_a_member()
    {
        // The mixed-case address comes back in lower case, and the login further down uses the
        // lower-case form to reach the same account.
        var m = await SiteMember.CreateAsync(_t, "Mina.Park@Example.com", "my-web-password");
        Assert.StartsWith("mbr_", m.UserKey);
        Assert.Equal("mina.park@example.com", m.Email);
        Assert.NotEqual("my-web-password", m.Password);
        // These pieces travel inside the redirect address, where "?" would begin a query, "#" a
        // fragment and "%" an escape, so none of them may appear in a value.
        Assert.All(new[] { m.UserKey, m.Password, m.Email, m.LoginType }, piece =>
        {
            Assert.DoesNotContain("?", piece);
            Assert.DoesNotContain("#", piece);
            Assert.DoesNotContain("%", piece);
        });

        var again = await SiteMember.PostAsync(_t, "login", "mina.park@example.com", "my-web-password");
        Assert.Equal(HttpStatusCode.Redirect, again.StatusCode);
        // The whole record must match the one from sign-up, which shows that the derived password
        // stays the same from one login to the next. OriginalString gives the Location text as it
        // was sent, without normalising by Uri.
        Assert.Equal(m, SiteMember.Parse(again.Headers.Location!.OriginalString));

        var p = await _t.Player().SignInAsync(m.UserKey, m.Password);
        // The row is sent with the key "ignored" but is read back under the member's own key, so
        // the server takes the owner from the session and not from the body.
        await p.InsertRowAsync(new { UserKey = "ignored", Email = m.Email });
        Assert.Equal(m.UserKey, (string)(await p.RowsAsync())[0]!["UserKey"]!["S"]!);
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync((await p.RankingUuidsAsync())[0], 1, 10, "1|MINA.PARK|1")).StatusCode);
    }

    /// <summary>
    /// Each row breaks one rule. "a%23b" is "a#b" in escaped form. "password123" and "aaaaaaaaaaaa"
    /// have 11 and 12 characters, so they are refused for being guessable rather than for the
    /// length that fails "short". "my-sunny-garden" contains "sunny", the name part of its own
    /// address. The login row is well formed but has no account.
    /// </summary>
    [Theory]
    [InlineData("signup", "not-an-email", "long-enough-pw", 400)]
    [InlineData("signup", "a?b@example.com", "long-enough-pw", 400)]
    [InlineData("signup", "a#b@example.com", "long-enough-pw", 400)]
    [InlineData("signup", "a%23b@example.com", "long-enough-pw", 400)]
    [InlineData("signup", "ok@example.com", "short", 400)]
    [InlineData("login", "nobody@example.com", "long-enough-pw", 400)]
    [InlineData("signup", "ok@example.com", "password123", 400)]
    [InlineData("signup", "ok@example.com", "aaaaaaaaaaaa", 400)]
    [InlineData("signup", "sunny@example.com", "my-sunny-garden", 400)]
    public async Task Bad_site_input_stays_on_the_page(string mode, string email, string password, int status)
    {
        var r = await SiteMember.PostAsync(_t, mode, email, password);
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Null(r.Headers.Location);
    }

    [Fact]
    public async Task A_sign_up_answers_alike_for_a_taken_and_a_new_address_and_only_the_mail_tells_them_apart()
    {
        var first = await SiteMember.CreateAsync(_t, "dup@example.com", "first-password");
        var taken = await SiteMember.PostAsync(_t, "signup", "dup@example.com", "other-password");
        var fresh = await SiteMember.PostAsync(_t, "signup", "new@example.com", "other-password");
        Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.Null(taken.Headers.Location);
        Assert.Null(fresh.Headers.Location);
        // The two pages echo different addresses, so "new@" and "dup@" are both turned into "X@"
        // before comparing. Another difference in the text would tell a visitor which address is
        // registered, and fails here.
        Assert.Equal((await fresh.Content.ReadAsStringAsync()).Replace("new@", "X@"), (await taken.Content.ReadAsStringAsync()).Replace("dup@", "X@"));

        Assert.Contains("already has one", _t.MailTo("dup@example.com"));
        Assert.Null(_t.ConfirmLink("dup@example.com"));
        // The second sign-up must not have changed the account: its password is refused here, and
        // the first password still yields the first record below.
        var refused = await SiteMember.PostAsync(_t, "login", "dup@example.com", "other-password");
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Null(refused.Headers.Location);
        Assert.Equal(first, SiteMember.Parse((await SiteMember.PostAsync(_t, "login", "dup@example.com", "first-password")).Headers.Location!.OriginalString));

        // The new address has no account until its link is followed; then the link is spent.
        Assert.Equal(HttpStatusCode.BadRequest, (await SiteMember.PostAsync(_t, "login", "new@example.com", "other-password")).StatusCode);
        var link = _t.ConfirmLink("new@example.com")!;
        var confirmed = await SiteMember.ConfirmAsync(_t, link);
        Assert.Equal(HttpStatusCode.Redirect, confirmed.StatusCode);
        var member = SiteMember.Parse(confirmed.Headers.Location!.OriginalString);
        Assert.Equal("new@example.com", member.Email);
        // Logging in must give the same record as following the link did, so confirming and
        // logging in derive the same key and password.
        Assert.Equal(member, SiteMember.Parse((await SiteMember.PostAsync(_t, "login", "new@example.com", "other-password")).Headers.Location!.OriginalString));
        Assert.Equal(HttpStatusCode.Conflict, (await SiteMember.ConfirmAsync(_t, link)).StatusCode);
    }

    /// <summary>
    /// These names select a case in the test's switch. A name without a case would leave the link
    /// intact, and the test would then fail because a good link makes an account.
    /// </summary>
    public static TheoryData<string> BadLinks => new() { "tampered", "expired", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(BadLinks))]
    public async Task A_confirm_link_that_was_altered_or_is_older_than_a_day_makes_no_account(string damage)
    {
        Assert.Equal(HttpStatusCode.OK, (await SiteMember.PostAsync(_t, "signup", "late@example.com", "long-enough-pw")).StatusCode);
        var link = _t.ConfirmLink("late@example.com")!;
        // The ticket is what follows "confirm=", which is 8 characters long, up to the end of the
        // link. This relies on it being the last parameter.
        var ticket = link[(link.IndexOf("confirm=", StringComparison.Ordinal) + 8)..];
        switch (damage)
        {
            case "tampered":
                // Swaps the character at index 20 for a different one and keeps the length: "A"
                // becomes "B", and another character becomes "A". Writing a fixed letter could
                // leave the ticket unchanged when that letter was already there.
                link = link.Replace(ticket, ticket[..20] + (ticket[20] == 'A' ? 'B' : 'A') + ticket[21..]);
                break;
            case "expired":
                // Moves the test server's own clock one second past 24 hours, so the test does not
                // have to wait.
                _t.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
                break;
            case "garbage":
                link = link.Replace(ticket, "%%%not-base64");
                break;
            case "empty":
                link = link.Replace(ticket, "");
                break;
        }
        var r = await SiteMember.ConfirmAsync(_t, link);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains("expired or is not valid", await r.Content.ReadAsStringAsync());
        Assert.Null(r.Headers.Location);
        // The login uses the address and password of the sign-up, so its refusal shows that no
        // account was made.
        Assert.Equal(HttpStatusCode.BadRequest, (await SiteMember.PostAsync(_t, "login", "late@example.com", "long-enough-pw")).StatusCode);
    }

    [Fact]
    public async Task Mailed_links_point_at_the_address_the_request_reached_not_the_host_it_named()
    {
        // A separate client is used so that the request can be built by hand. Its handler keeps
        // cookies between calls, so the form post comes from the same browser session that fetched
        // the token.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_t.Server.BaseUrl) };
        var token = SiteMember.FormToken(await http.GetStringAsync("/bbs/ver1_login_test.php"));
        using var m = new HttpRequestMessage(HttpMethod.Post, "/bbs/ver1_login_test.php")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["mode"] = "signup", ["email"] = "host@example.com", ["password"] = "long-enough-pw", ["form_token"] = token,
            }),
        };
        // Changes the Host header alone. The connection still goes to BaseUrl, and the mailed link
        // must begin with that address and not with the named host.
        m.Headers.Host = "evil.example";
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(m)).StatusCode);
        Assert.StartsWith(_t.Server.BaseUrl + "/bbs/ver1_login_test.php?confirm=", _t.ConfirmLink("host@example.com"));
    }

    [Fact]
    public async Task Ip_echo_and_geolocation_stand_ins_answer_as_the_game_reads_them()
    {
        var ip = await _t.Http.GetStringAsync("/ip");
        Assert.Equal("127.0.0.1", ip);
        var geo = await _t.Http.GetFromJsonAsync<JsonObject>($"/geo/{ip}/json/?key={"k".PadRight(50, '7')}");
        Assert.Equal("KR", (string)geo!["country"]!);
        // One thing is wrong at a time: a valid address with a bad key gives 403, and a bad
        // address with the right key gives 400.
        Assert.Equal(HttpStatusCode.Forbidden, (await _t.Http.GetAsync($"/geo/{ip}/json/?key=wrong")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _t.Http.GetAsync($"/geo/not-an-ip/json/?key={"k".PadRight(50, '7')}")).StatusCode);
    }

    [Theory]
    [InlineData("/terms")]
    [InlineData("/privacy")]
    [InlineData("/designer")]
    [InlineData("/shop/prize")]
    [InlineData("/shop/quillo")]
    [InlineData("/link-test")]
    public async Task The_brand_sites_pages_are_hosted(string path)
    {
        var r = await _t.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // MediaType leaves out parameters such as the charset, so the check holds with or without
        // one.
        Assert.Equal("text/html", r.Content.Headers.ContentType!.MediaType);
    }

    [Fact]
    public async Task Site_forms_need_their_token_and_pages_refuse_framing()
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_t.Server.BaseUrl) };
        var page = await http.GetAsync("/bbs/ver1_login_test.php");
        // GetValues throws when the header is missing and Single throws when it is repeated, so
        // the header must be present exactly once.
        Assert.Equal("DENY", page.Headers.GetValues("X-Frame-Options").Single());
        Assert.Contains("frame-ancestors 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        var token = SiteMember.FormToken(await page.Content.ReadAsStringAsync());
        Assert.NotEmpty(token);

        // Another site can make the browser post the form, but not with this browser's token.
        using var elsewhere = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_t.Server.BaseUrl) };
        // The three refusals are a genuine token sent by a client it was not issued to, the
        // issuing client with an empty token, and the issuing client with an invented one.
        foreach (var (client, sent) in new[] { (elsewhere, token), (http, ""), (http, "forged") })
        {
            var r = await client.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["mode"] = "signup", ["email"] = "csrf@example.com", ["password"] = "long-enough-pw", ["form_token"] = sent,
            }));
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Null(r.Headers.Location);
        }
        // The same address and password succeed through the helper, so the refusals above were due
        // to the token and not to the other fields.
        Assert.Equal(HttpStatusCode.Redirect, (await SiteMember.SignUpAsync(_t, "csrf@example.com", "long-enough-pw")).StatusCode);
    }
}
