/*
 * Checks what the server does while starting: which data folders it refuses, what it says then,
 * and what a good start leaves behind. A test gets its own temp folder, usually fills it through
 * SeedAsync or by hand, and calls Start, which runs an EmbeddedServer on that folder with test
 * tables. A refusal surfaces as a StoreOpenException, or as exit code 1 when the server runs as
 * its own process. The server must be stopped before its database file is altered, and Dispose
 * clears the immutable flag before deleting the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Tests;

/// <summary>
/// The tests use Unix file modes and the chattr command. The attribute informs the platform
/// analyzer and does not skip the tests on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartupCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so the new Guid gives each case a folder of its
    /// own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(_folder, "data");
    string Db => Path.Combine(Data, ServerCore.DatabaseFileName);

    public void Dispose()
    {
        // An immutable file cannot be deleted even by root, so the flag must go first. This runs
        // whenever the database exists, whether or not the test set the flag.
        if (File.Exists(Db)) Chattr("-i", Db);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller's action runs last and can override the defaults set here. Calling this twice in
    /// one test reopens the same data folder, which is how a restart is tested.
    /// </summary>
    Task<EmbeddedServer> Start(Action<ServerSettings>? more = null) => EmbeddedServer.StartAsync(Data, s =>
    {
        s.TablesFolder = TestTables.Write(Path.Combine(_folder, "tables"));
        s.PasswordIterations = 1000;
        more?.Invoke(s);
    });

    /// <summary>A data folder that has served a player, then stopped.</summary>
    async Task SeedAsync()
    {
        // The server is disposed when this method returns, so the caller can then damage or reopen
        // the files.
        await using var server = await Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var p = await new Player(http).SignInAsync("device-seed");
        // The 12,000-character field helps the database grow past byte 8192, where the "pages"
        // damage begins. With a shorter file the count passed to Enumerable.Range would be
        // negative and throw.
        await p.InsertRowAsync(new { Exp = 7, FieldInfo = new string('5', 12_000) });
    }

    /// <summary>
    /// The exit code is not checked, and standard error is redirected to keep complaints out of the
    /// test output.
    /// </summary>
    static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        p.WaitForExit();
    }

    /// <summary>
    /// Pairs the kind of damage with text that the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "pages", "damaged" },
        { "header", "damaged" },
        { "zero-byte", "empty although this data folder has a site key" },
        { "newer", "newer than this server's" },
        { "read-only", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_database_that_cannot_be_used_stops_the_start_with_one_line_and_is_left_as_it_was(string damage, string line)
    {
        await SeedAsync();
        switch (damage)
        {
            case "pages":
                using (var f = File.OpenWrite(Db))
                {
                    // The first 8192 bytes stay intact, so the file still begins like a database
                    // and the damage lies further in. The rest becomes a pattern that wraps at
                    // 256: 7, 38, 69 and so on, with index 9 giving 286, stored as 30.
                    f.Position = 8192;
                    f.Write(Enumerable.Range(0, (int)f.Length - 8192).Select(i => (byte)(i * 31 + 7)).ToArray());
                }
                break;
            case "header":
                // OpenWrite does not truncate, so 27 bytes are replaced and the rest remains. That
                // is enough to destroy SQLite's 16-byte signature at the start.
                using (var f = File.OpenWrite(Db)) f.Write("this is not a database file"u8);
                break;
            case "zero-byte":
                // SeedAsync left a site key in the folder, which is why an empty database is
                // refused here and not taken for a fresh install.
                File.WriteAllBytes(Db, []);
                break;
            case "newer":
                // Without pooling, disposing the connection really closes the file, so no handle
                // is left open when the server starts.
                using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA user_version = 99";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "read-only":
                File.SetUnixFileMode(Db, UnixFileMode.UserRead);
                // Root ignores permission bits; an immutable file is refused to root too.
                if (Environment.UserName == "root") Chattr("+i", Db);
                break;
        }
        // Taken after the damage, so the comparison at the end shows that the refused start wrote
        // nothing to the file.
        var before = File.ReadAllBytes(Db);

        var e = await Assert.ThrowsAsync<StoreOpenException>(() => Start());
        Assert.Contains(line, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, File.ReadAllBytes(Db));
    }

    [Fact]
    public async Task The_standalone_server_refuses_with_one_line_and_exit_code_1()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, ServerCore.SiteKeyFileName), "a-site-key");
        File.WriteAllBytes(Db, []);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(ServerApp).Assembly.Location, "--data", Data, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Reading to the end before waiting for the exit keeps the process from blocking on a full
        // error pipe.
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(1, process.ExitCode);
        // Single allows one non-empty line, so a stack trace after the message would fail the
        // test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quillofarm-server: cannot start: quillofarm.db is empty", line);
    }

    [Fact]
    public async Task A_zero_byte_database_without_a_site_key_is_a_fresh_install()
    {
        // The same empty database as in the refused case, but with no site key beside it, so the
        // start must succeed and serve a player.
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(Db, []);
        await using var server = await Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        await new Player(http).SignInAsync("device-fresh");
    }

    [Fact]
    public async Task A_short_admin_key_stops_the_start()
    {
        var e = await Assert.ThrowsAsync<StoreOpenException>(() => Start(s => s.AdminKey = "short-key"));
        Assert.Contains("at least 32", e.Message);
    }

    [Fact]
    public async Task The_database_and_site_key_are_readable_by_their_owner_only_and_health_reads_the_store()
    {
        await SeedAsync();
        await using var server = await Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // The write makes SQLite create the "-wal" file, whose mode is checked next. The seeding
        // run has already stopped, so this also covers files that were reopened.
        await (await new Player(http).SignInAsync("device-mode")).InsertRowAsync(new { Exp = 1 });
        foreach (var f in new[] { Db, Db + "-wal", Path.Combine(Data, ServerCore.SiteKeyFileName) })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));

        var health = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        var body = await health.Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal("ok", (string)body!["status"]!);
        Assert.Contains("queued", (string)body["store"]!);
    }

    [Fact]
    public async Task What_the_store_logs_while_the_host_is_set_up_reaches_the_hosts_log()
    {
        var logs = new LogCollector();
        await using (await Start(s => s.ConfigureLogging = b => b.AddProvider(logs)))
        {
            // the first start publishes the authored tables from the worker that opens the database
            Assert.Contains(logs.Lines, l => l.Contains("Published", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task The_games_first_calls_are_served_once_in_memory_while_the_port_is_bound_and_log_nothing()
    {
        var logs = new LogCollector();
        await using var server = await Start(s => s.ConfigureLogging = b => b.AddProvider(logs));
        // a call the game no longer starts with, or one that now fails, would leave the first real one cold again
        Assert.Equal(["POST /v1/client/init 200", "GET /v1/app/version 200", "GET /v1/app/status 200", "GET /v1/time 200"],
            await server.Warmed.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(logs.Lines, l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("error", StringComparison.OrdinalIgnoreCase));
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/v1/app/status")).StatusCode);
    }

    [Fact]
    public async Task A_failing_store_turns_health_to_503()
    {
        await using var server = await Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        // Disposing the store under the running server makes its reads fail. The earlier 200 shows
        // that this is what changed the answer.
        server.Core.Store.Dispose();
        var health = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Equal("failing", (string)(await health.Content.ReadFromJsonAsync<JsonObject>())!["status"]!);
    }
}
