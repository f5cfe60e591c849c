using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class SiteTests : IAsyncLifetime
{
    TestServer _t = null!;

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
        var m = await SiteMember.CreateAsync(_t, "Mina.Park@Example.com", "my-web-password");
        Assert.StartsWith("mbr_", m.UserKey);
        Assert.Equal("mina.park@example.com", m.Email);
        Assert.NotEqual("my-web-password", m.Password);
        Assert.All(new[] { m.UserKey, m.Password, m.Email, m.LoginType }, piece =>
        {
            Assert.DoesNotContain("?", piece);
            Assert.DoesNotContain("#", piece);
            Assert.DoesNotContain("%", piece);
        });

        var again = await SiteMember.PostAsync(_t, "login", "mina.park@example.com", "my-web-password");
        Assert.Equal(HttpStatusCode.Redirect, again.StatusCode);
        Assert.Equal(m, SiteMember.Parse(again.Headers.Location!.OriginalString));

        var p = await _t.Player().SignInAsync(m.UserKey, m.Password);
        await p.InsertRowAsync(new { UserKey = "ignored", Email = m.Email });
        Assert.Equal(m.UserKey, (string)(await p.RowsAsync())[0]!["UserKey"]!["S"]!);
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync((await p.RankingUuidsAsync())[0], 1, 10, "1|MINA.PARK|1")).StatusCode);
    }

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
    public async Task A_second_sign_up_answers_as_a_login_and_a_wrong_password_gets_no_return_address()
    {
        var first = await SiteMember.CreateAsync(_t, "dup@example.com", "first-password");
        foreach (var mode in new[] { "signup", "login" })
        {
            var refused = await SiteMember.PostAsync(_t, mode, "dup@example.com", "other-password");
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Null(refused.Headers.Location);
            Assert.Contains("Wrong e-mail address or password.", await refused.Content.ReadAsStringAsync());
        }
        Assert.Equal(first, await SiteMember.CreateAsync(_t, "dup@example.com", "first-password"));
    }

    [Fact]
    public async Task Ip_echo_and_geolocation_stand_ins_answer_as_the_game_reads_them()
    {
        var ip = await _t.Http.GetStringAsync("/ip");
        Assert.Equal("127.0.0.1", ip);
        var geo = await _t.Http.GetFromJsonAsync<JsonObject>($"/geo/{ip}/json/?key={"k".PadRight(50, '7')}");
        Assert.Equal("KR", (string)geo!["country"]!);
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
        Assert.Equal("text/html", r.Content.Headers.ContentType!.MediaType);
    }

    [Fact]
    public async Task Site_forms_need_their_token_and_pages_refuse_framing()
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_t.Server.BaseUrl) };
        var page = await http.GetAsync("/bbs/ver1_login_test.php");
        Assert.Equal("DENY", page.Headers.GetValues("X-Frame-Options").Single());
        Assert.Contains("frame-ancestors 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        var token = SiteMember.FormToken(await page.Content.ReadAsStringAsync());
        Assert.NotEmpty(token);

        // Another site can make the browser post the form, but not with this browser's token.
        using var elsewhere = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_t.Server.BaseUrl) };
        foreach (var (client, sent) in new[] { (elsewhere, token), (http, ""), (http, "forged") })
        {
            var r = await client.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["mode"] = "signup", ["email"] = "csrf@example.com", ["password"] = "long-enough-pw", ["form_token"] = sent,
            }));
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Null(r.Headers.Location);
        }
        Assert.Equal(HttpStatusCode.Redirect, (await SiteMember.PostAsync(_t, "signup", "csrf@example.com", "long-enough-pw")).StatusCode);
    }
}
