using System.Net;
using System.Net.Http.Json;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The real game backend on loopback over a SQLite file in its own temp folder, with its operator calls.</summary>
internal sealed class BackendServer : IAsyncDisposable
{
    public const string AdminKey = "online-tests-admin-key-01";

    /// <summary>A Wednesday noon in Korea: the first ranking week of the season dated at the first start is open.</summary>
    public static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 3, 0, 0, TimeSpan.Zero);

    private readonly HttpClient _http;

    private BackendServer(string folder, ManualClock clock, EmbeddedServer server)
    {
        Folder = folder;
        Clock = clock;
        Server = server;
        _http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(server.BaseUrl) };
    }

    public string Folder { get; }
    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; }
    public string Url => Server.BaseUrl;

    public static async Task<BackendServer> StartAsync(DateTimeOffset? now = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillo-online-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(now ?? Wednesday);
        var server = await EmbeddedServer.StartAsync(folder, s =>
        {
            s.AdminKey = AdminKey;
            s.PasswordIterations = 1000;
            s.LoginLimitPerAddress = 100_000;
            s.LoginLimitPerName = 100_000;
            s.Time = clock;
        });
        return new BackendServer(folder, clock, server);
    }

    public Task SetStatusAsync(int status) => AdminAsync(HttpMethod.Put, "/admin/status", JsonContent.Create(new { serverStatus = status }));

    public Task SetVersionAsync(string version, string type) =>
        AdminAsync(HttpMethod.Put, "/admin/version", JsonContent.Create(new { version, type }));

    public Task SetNoticeAsync(string contents) =>
        AdminAsync(HttpMethod.Put, "/admin/notice", JsonContent.Create(new { isUse = true, contents }));

    public Task SuspendAsync(string loginId) => AdminAsync(HttpMethod.Post, "/admin/accounts/suspend", JsonContent.Create(new { id = loginId }));

    /// <summary>Publishes a chart from a table file's text; the chart gets a new file id.</summary>
    public Task PublishAsync(string chart, string csv) => AdminAsync(HttpMethod.Put, "/admin/charts/" + chart, new StringContent(csv));

    /// <summary>Signs a member up on the stand-in brand site and returns the address the page sends the game to.</summary>
    public async Task<string> SignUpMemberAsync(string email, string password = "flowers-123")
    {
        using var r = await _http.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mode"] = "signup", ["email"] = email, ["password"] = password,
        }));
        Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
        return r.Headers.Location!.OriginalString;
    }

    private async Task AdminAsync(HttpMethod method, string path, HttpContent content)
    {
        using var m = new HttpRequestMessage(method, path) { Content = content };
        m.Headers.Add("X-Admin-Key", AdminKey);
        using var r = await _http.SendAsync(m);
        Assert.True(r.IsSuccessStatusCode, $"{method} {path}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the connection pool is left for the temp cleaner.
        }
    }
}
