using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Tests;

/// <summary>
/// A real server on loopback over a real SQLite file in its own temp folder. Restart keeps the folder.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string AdminKey = "test-admin-key-0123456789-abcdefghij";
    public static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 3, 0, 0, TimeSpan.Zero);

    readonly Action<ServerSettings>? _configure;
    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    TestServer(string folder, ManualClock clock, Action<ServerSettings>? configure)
    {
        Folder = folder;
        Clock = clock;
        _configure = configure;
    }

    public static async Task<TestServer> StartAsync(Action<ServerSettings>? configure = null, DateTimeOffset? now = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        TestTables.Write(Path.Combine(folder, "tables"));
        var t = new TestServer(folder, new ManualClock(now ?? Wednesday), configure);
        await t.BootAsync();
        return t;
    }

    async Task BootAsync()
    {
        Server = await EmbeddedServer.StartAsync(DataFolder, s =>
        {
            s.TablesFolder = Path.Combine(Folder, "tables");
            s.AdminKey = AdminKey;
            s.PasswordIterations = 1000;
            s.LoginLimitPerAddress = 10_000;
            s.Time = Clock;
            _configure?.Invoke(s);
        });
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    /// <summary>Stops the server, runs <paramref name="whileStopped"/> on its folder, and starts it again.</summary>
    public async Task RestartAsync(Func<Task>? whileStopped = null)
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (whileStopped is not null) await whileStopped();
        await BootAsync();
    }

    public Player Player() => new(Http);

    public HttpRequestMessage Admin(HttpMethod method, string path, HttpContent? content = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = content };
        m.Headers.Add("X-Admin-Key", AdminKey);
        return m;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a pool is left for the temp cleaner.
        }
    }
}
