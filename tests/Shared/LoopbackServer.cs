using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Tests.Shared;

/// <summary>
/// A real game backend on loopback over a real SQLite file in its own temp folder, on a clock the test moves, with
/// fast password hashing and login limits out of the way. Restart keeps the folder; disposing deletes it.
/// </summary>
public abstract class LoopbackServer : IAsyncDisposable
{
    /// <summary>A Wednesday noon in Korea: the first ranking week of the season dated at the first start is open.</summary>
    public static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 3, 0, 0, TimeSpan.Zero);

    private readonly string _adminKey;
    private readonly bool _followRedirects;
    private readonly Action<ServerSettings>? _configure;

    protected LoopbackServer(string adminKey, DateTimeOffset? now, bool followRedirects, Action<ServerSettings>? configure)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(now ?? Wednesday);
        _adminKey = adminKey;
        _followRedirects = followRedirects;
        _configure = configure;
        if (SharedStore.Everywhere) _installation = SharedStore.NewInstallation();
    }

    // The suite's run on PostgreSQL + Redis: this server's own installation there, kept across restarts.
    private readonly Action<ServerSettings>? _installation;

    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string Url => Server.BaseUrl;

    protected async Task BootAsync()
    {
        Server = await EmbeddedServer.StartAsync(DataFolder, s =>
        {
            s.AdminKey = _adminKey;
            s.PasswordIterations = 1000;
            s.LoginLimitPerAddress = 100_000;
            s.LoginLimitPerName = 100_000;
            s.GuestSignUpsPerAddressPerHour = 100_000;
            s.Time = Clock;
            _installation?.Invoke(s);
            Configure(s);
            _configure?.Invoke(s);
        });
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = _followRedirects }) { BaseAddress = new Uri(Server.BaseUrl) };
    }

    /// <summary>The newest mail the site wrote to this address (as the site keeps it, in lower case), or null.</summary>
    public string? MailTo(string email)
    {
        var outbox = new DirectoryInfo(Path.Combine(DataFolder, "outbox"));
        if (!outbox.Exists) return null;
        return outbox.GetFiles("*.eml").OrderBy(f => f.LastWriteTimeUtc).Select(f => File.ReadAllText(f.FullName))
            .LastOrDefault(mail => mail.StartsWith($"To: {email.Trim().ToLowerInvariant()}\r\n", StringComparison.Ordinal));
    }

    /// <summary>The link of the newest confirm mail to this address, or null.</summary>
    public string? ConfirmLink(string email) =>
        MailTo(email) is { } mail && System.Text.RegularExpressions.Regex.Match(mail, @"http\S+[?]confirm=\S+") is { Success: true } m ? m.Value : null;

    /// <summary>The fixture's own settings, applied before the test's.</summary>
    protected virtual void Configure(ServerSettings settings)
    {
    }

    /// <summary>Stops the server, runs <paramref name="whileStopped"/> on its folder, and starts it again.</summary>
    public async Task RestartAsync(Func<Task>? whileStopped = null)
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (whileStopped is not null) await whileStopped();
        await BootAsync();
    }

    /// <summary>The admin command line's arguments that reach this server's data: its folder and, on the shared store, the store.</summary>
    public string[] CommandLine(params string[] args)
    {
        var s = Server.Settings;
        string[] store = s.Store == "postgres" ? ["--store", "postgres", "--postgres", s.Postgres, "--redis", s.Redis, "--redisPrefix", s.RedisPrefix, "--SiteKey", s.SiteKey] : [];
        return ["--data", DataFolder, .. store, .. args];
    }

    /// <summary>An operator call, with the admin key.</summary>
    public HttpRequestMessage Admin(HttpMethod method, string path, HttpContent? content = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = content };
        m.Headers.Add("X-Admin-Key", _adminKey);
        return m;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the connection pool is left for the temp cleaner.
        }
    }
}
