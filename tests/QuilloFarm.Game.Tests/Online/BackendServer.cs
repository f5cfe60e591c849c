using System.Net;
using System.Net.Http.Json;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The shared loopback server with the game's own tables and its operator calls.</summary>
internal sealed class BackendServer : LoopbackServer
{
    public const string AdminKey = "online-tests-admin-key-0123456789abcdef";

    private BackendServer(DateTimeOffset? now) : base(AdminKey, now, followRedirects: false, configure: null)
    {
    }

    public static async Task<BackendServer> StartAsync(DateTimeOffset? now = null)
    {
        var server = new BackendServer(now);
        await server.BootAsync();
        return server;
    }

    public Task SetStatusAsync(int status) => AdminAsync(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = status }));

    public Task SetVersionAsync(string version, string type) =>
        AdminAsync(HttpMethod.Put, "/admin/version", JsonContent.Create(new { version, type }));

    public Task SetNoticeAsync(string contents) =>
        AdminAsync(HttpMethod.Put, "/admin/notice", JsonContent.Create(new { isUse = true, contents }));

    /// <summary>Posts a message to a push topic, as the operator does.</summary>
    public Task PostTopicAsync(string topic, string message) =>
        AdminAsync(HttpMethod.Post, "/admin/topics/" + topic, JsonContent.Create(new { message }));

    /// <summary>Opens a notice from <paramref name="start"/> to <paramref name="end"/> (KST) through the operator's endpoint.</summary>
    public Task PublishNoticeWindowAsync(string key, DateTime start, DateTime end, string? textKey = null) =>
        AdminAsync(HttpMethod.Put, "/admin/notices/" + key, JsonContent.Create(new
        {
            startDate = Game.Data.TableDate.Format(start), endDate = Game.Data.TableDate.Format(end), textKey,
        }));

    public Task SuspendAsync(string loginId) => AdminAsync(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = loginId }));

    /// <summary>Publishes a chart from a table file's text; the chart gets a new file id.</summary>
    public Task PublishAsync(string chart, string csv) => AdminAsync(HttpMethod.Put, "/admin/charts/" + chart, new StringContent(csv));

    /// <summary>Signs a member up on the stand-in brand site and returns the address the page sends the game to.</summary>
    public async Task<string> SignUpMemberAsync(string email, string password = "flowers-123")
    {
        // A browser of its own: the page's form token goes with the cookie it set.
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = Http.BaseAddress };
        var page = await browser.GetStringAsync("/bbs/ver1_login_test.php");
        var token = System.Text.RegularExpressions.Regex.Match(page, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;
        using var sent = await browser.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mode"] = "signup", ["email"] = email, ["password"] = password, ["form_token"] = token,
        }));
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        return await ConfirmInBrowserAsync(email);
    }

    /// <summary>Opens the newest confirm mail's link in a browser and presses its button; returns the address the page sends the game to.</summary>
    public async Task<string> ConfirmInBrowserAsync(string email)
    {
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = Http.BaseAddress };
        var confirm = await browser.GetStringAsync(ConfirmLink(email) ?? throw new InvalidOperationException("no confirm mail to " + email));
        using var r = await browser.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mode"] = "confirm",
            ["form_token"] = System.Text.RegularExpressions.Regex.Match(confirm, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value,
            ["ticket"] = System.Text.RegularExpressions.Regex.Match(confirm, "name=\"ticket\" value=\"([^\"]+)\"").Groups[1].Value,
        }));
        Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
        return r.Headers.Location!.OriginalString;
    }

    /// <summary>
    /// Fills ranking "랭킹 1" with <paramref name="count"/> web accounts, each with a row and a submitted score
    /// (count − i for the i-th), straight through the player API.
    /// </summary>
    public async Task SeedRankingAsync(int count)
    {
        using var rankings = await SendAsync(HttpMethod.Get, "/v1/rankings", null, await PlayerTokenAsync("seed-reader", "seed-reader"));
        var uuid = System.Text.Json.JsonDocument.Parse(await rankings.Content.ReadAsStringAsync()).RootElement.GetProperty("rows")
            .EnumerateArray().First(r => r.GetProperty("title").GetProperty("S").GetString() == "랭킹 1").GetProperty("uuid").GetProperty("S").GetString()!;
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            var email = $"p{i:D4}@example.com";
            var member = WebMember.Parse(await SignUpMemberAsync(email, "flowers-" + i));
            var token = await PlayerTokenAsync(member.UserKey, member.Password);
            using var insert = await SendAsync(HttpMethod.Post, "/v1/tables/KG_Data/rows", JsonContent.Create(new { values = new Dictionary<string, object> { ["Email"] = email } }), token);
            var inDate = System.Text.Json.JsonDocument.Parse(await insert.Content.ReadAsStringAsync(ct)).RootElement.GetProperty("inDate").GetString();
            using var score = await SendAsync(HttpMethod.Put, "/v1/rankings/score?uuid=" + uuid, JsonContent.Create(new
            {
                table = "KG_Data", inDate, values = new Dictionary<string, object> { ["Score_1"] = count - i, ["RankInfo"] = $"1|P{i:D4}|3" },
            }), token);
            Assert.True(score.IsSuccessStatusCode, await score.Content.ReadAsStringAsync(ct));
        });
    }

    private async Task<string> PlayerTokenAsync(string id, string pw)
    {
        using var r = await SendAsync(HttpMethod.Post, "/v1/auth/signup", JsonContent.Create(new { id, pw }), null);
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return System.Text.Json.JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content, string? token)
    {
        var m = new HttpRequestMessage(method, path) { Content = content };
        if (token != null) m.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var r = await Http.SendAsync(m);
        Assert.True(r.IsSuccessStatusCode, $"{method} {path}: {(int)r.StatusCode}");
        return r;
    }

    private async Task AdminAsync(HttpMethod method, string path, HttpContent content)
    {
        using var m = Admin(method, path, content);
        using var r = await Http.SendAsync(m);
        Assert.True(r.IsSuccessStatusCode, $"{method} {path}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
    }
}
