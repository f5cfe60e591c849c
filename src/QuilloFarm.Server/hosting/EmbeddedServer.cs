using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace QuilloFarm.Server.Hosting;

/// <summary>
/// The server running inside the game's process on 127.0.0.1 with a free port, so the game needs no other set-up.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly WebApplication _app;

    /// <summary>Base address without a trailing slash, e.g. "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; }

    public ServerSettings Settings { get; }

    /// <summary>The in-memory warm-up of the game's first calls and what each answered.</summary>
    internal Task<IReadOnlyList<string>> Warmed => ((WarmingServer)_app.Services.GetRequiredService<IServer>()).Warmed;

    /// <summary>The server's services, for tests that drive them beside the HTTP calls.</summary>
    internal ServerCore Core => (ServerCore)((IApplicationBuilder)_app).Properties[ServerApp.CoreKey]!;

    EmbeddedServer(WebApplication app, string baseUrl, ServerSettings settings)
    {
        _app = app;
        BaseUrl = baseUrl;
        Settings = settings;
    }

    /// <param name="beforeStore">Runs just before the database is opened, while the host is set up (see
    /// <see cref="ServerApp.Build"/>); what it throws ends the start.</param>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, Action<ServerSettings>? configure = null,
        Action? beforeStore = null, CancellationToken cancellationToken = default)
    {
        var settings = new ServerSettings { DataFolder = dataFolder };
        configure?.Invoke(settings);
        var app = ServerApp.Build(settings, [], "http://127.0.0.1:0", beforeStore, inProcess: true);
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'), settings);
    }

    /// <summary>The database file in <paramref name="dataFolder"/>.</summary>
    public static string DatabaseFile(string dataFolder) => Path.Combine(dataFolder, "quillofarm.db");

    /// <summary>
    /// Checks the database file of <paramref name="dataFolder"/> before a start. A file SQLite cannot read, or whose
    /// check finds damage, is moved aside with its journal files as "name.corrupt-&lt;UTC timestamp&gt;" so that
    /// nothing in it is lost and the next start begins with a new file. Returns the new path, or null when the file is
    /// missing or sound.
    /// </summary>
    public static string? SetAsideDamagedDatabase(string dataFolder, DateTime utcNow)
    {
        var file = DatabaseFile(dataFolder);
        if (!File.Exists(file)) return null;
        if (IsSound(file)) return null;
        var aside = $"{file}.corrupt-{utcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix);
        }
        File.Move(file, aside);
        return aside;
    }

    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    static bool IsSound(string file)
    {
        var source = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var c = new SqliteConnection(source);
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            return check.ExecuteScalar() as string == "ok";
        }
        // Only damage counts: a file that cannot be opened for another reason (access rights, a lock) is left alone.
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
