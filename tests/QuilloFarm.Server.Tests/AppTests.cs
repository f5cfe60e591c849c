/*
 * Checks the endpoints around play itself: client initialisation, server status, the notice, the
 * server time and the game logs. Each test talks to its own server in _t, which InitializeAsync
 * starts and DisposeAsync ends; the rate limit test starts another with a lower limit. Status,
 * notice and time are read without signing in, while logs are sent by a signed-in player.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class AppTests : IAsyncLifetime
{
    TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    [Fact]
    public async Task Client_initialisation_checks_the_app_identity()
    {
        Assert.Equal(HttpStatusCode.OK, (await _t.Http.PostAsJsonAsync("/v1/client/init", new { appId = "QuilloFarm", appVersion = "1.0.0" })).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _t.Http.PostAsJsonAsync("/v1/client/init", new { appId = "Other" })).StatusCode);
    }

    [Fact]
    public async Task A_fresh_server_is_open_with_a_three_language_notice_and_the_server_time()
    {
        Assert.Equal(0, (int)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
        var notice = (string)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/app/temp-notice"))!["contents"]!;
        // "kr|\nA;en|\nB" splits at ';' into two entries, and each splits into a code and a text.
        // Pieces without both parts, such as the empty one after a closing ';', are left out.
        var kinds = notice.Split(';').Select(e => e.Split("|\n")).Where(p => p.Length == 2).Select(p => p[0]).ToList();
        Assert.Equal(["kr", "en", "cn"], kinds);
        var time = (string)(await _t.Http.GetFromJsonAsync<JsonObject>("/v1/time"))!["utcTime"]!;
        // Exact equality is possible because the server runs on the test clock, which stands still
        // until a test moves it.
        Assert.Equal(TestServer.Wednesday, DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Game_logs_take_the_five_categories_with_their_one_field()
    {
        var p = await _t.Player().SignInAsync("device-logs");
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = "LV_5" } })).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "SellCollectionBox", values = new { CollectionBox = "SellCollectionBox : 12" } })).StatusCode);
        // The three refusals are a field that does not belong to the category, an unknown
        // category, and a value of 129 characters.
        Assert.Equal(422, (int)(await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { GoldenSeed = "x" } })).StatusCode);
        Assert.Equal(422, (int)(await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "Drop Table", values = new { Achieve_Lv = "x" } })).StatusCode);
        Assert.Equal(422, (int)(await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = new string('x', 129) } })).StatusCode);
    }

    [Fact]
    public async Task Game_logs_are_rate_limited_per_account()
    {
        await using var t = await TestServer.StartAsync(s => s.LogLimitPerAccount = 2);
        var p = await t.Player().SignInAsync("device-spam");
        var log = new { category = "PlayLog", values = new { Achieve_Lv = "LV_2" } };
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", log)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", log)).StatusCode);
        // The clock has not moved, so all three logs fall in the same period and the third exceeds
        // the limit of 2.
        Assert.Equal(429, (int)(await p.SendAsync(HttpMethod.Post, "/v1/logs", log)).StatusCode);
    }
}
