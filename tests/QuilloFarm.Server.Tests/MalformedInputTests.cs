/*
 * Sends broken request bodies to the calls that take JSON and checks that each is refused with 400
 * and a message naming the trouble, without an exception in the log. Bodies holds the cases and
 * one test runs them, each against its own server. A separate test covers LogThrottle, which
 * limits how often failures are logged, by moving a ManualClock.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

public sealed class MalformedInputTests
{
    /// <summary>
    /// A character up to \xff becomes one raw byte when sent. C# reads up to four hex digits after
    /// \x, so the next character must not be a hex digit. The doubled backslashes are different:
    /// they send a JSON escape that is valid UTF-8 but names half of a surrogate pair.
    /// </summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        // call, body (with \xNN for raw bytes), a word the message holds
        { "login", "{\"id\":\"dev\xff\xfeice\",\"pw\":\"x\"}", "UTF-8" },
        { "login", "{\"id\":\"\\ud800\",\"pw\":\"x\"}", "surrogate" },
        { "signup", "{\"id\":\"ok\",\"pw\":\"\\udfff tail\"}", "surrogate" },
        { "login", "{\"id\":", "JSON" },
        { "login", "[\"id\",\"pw\"]", "object" },
        { "score", "{\"table\":5,\"inDate\":\"x\",\"values\":{}}", "table" },
        { "score", "{\"table\":[\"KG_Data\"],\"inDate\":\"x\",\"values\":{}}", "table" },
        { "update", "{\"values\":{\"FieldInfo\":\"\\udc00\"}}", "surrogate" },
        { "insert", "{\"values\":{\"\\ud800\":1}}", "surrogate" },
        { "insert", new string('[', 100) + new string(']', 100), "JSON" },
        { "log", "{\"category\":\"PlayLog\",\"values\":{\"Achieve_Lv\":\"\\ud83d\"}}", "surrogate" },
        { "log", "{\"category\":\"PlayLog\"\xc0\xaf}", "JSON" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_malformed_body_is_400_with_a_clear_message_and_no_error_logged(string call, string body, string word)
    {
        var logs = new LogCollector();
        await using var t = await TestServer.StartAsync(s => s.ConfigureLogging = b => b.AddProvider(logs));
        var p = await SiteMember.PlayerAsync(t, "bad@example.com");
        var uuid = (await p.RankingUuidsAsync())[0];
        var (method, path) = call switch
        {
            "login" => (HttpMethod.Post, "/v1/auth/login"),
            "signup" => (HttpMethod.Post, "/v1/auth/signup"),
            "score" => (HttpMethod.Put, "/v1/rankings/score?uuid=" + uuid),
            "update" => (HttpMethod.Put, "/v1/tables/KG_Data/rows/" + p.InDate),
            "insert" => (HttpMethod.Post, "/v1/tables/KG_Data/rows"),
            _ => (HttpMethod.Post, "/v1/logs"),
        };
        // Latin-1 maps each character to the byte of the same value, so \xff leaves as the single
        // byte FF. UTF-8 would encode it as two valid bytes and the case would test nothing.
        var m = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(Encoding.Latin1.GetBytes(body)) };
        // ByteArrayContent sets no content type of its own, and the call should fail for its body,
        // not for a missing header.
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);

        var r = await t.Http.SendAsync(m);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        var error = await Player.ErrorOf(r);
        Assert.Equal("400", (string)error["statusCode"]!);
        Assert.Contains(word, (string)error["message"]!);
        Assert.DoesNotContain(logs.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        // The stored row is still readable and unchanged after the refused call.
        Assert.Equal("bad@example.com", (string)(await p.RowsAsync())[0]!["Email"]!["S"]!);
    }

    [Fact]
    public void Failures_are_logged_a_few_times_a_window_and_the_next_window_says_how_many_were_held()
    {
        var clock = new ManualClock(TestServer.Wednesday);
        var throttle = new LogThrottle(3, TimeSpan.FromMinutes(1), clock);
        // Three of five calls pass in the first window and two are held back.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(_ => throttle.Allow(out _)));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(throttle.Allow(out var held));
        // The first call of the new window passes and reports the 2 that were held.
        Assert.Equal(2, held);
    }
}
