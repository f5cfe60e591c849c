/*
 * Runs the shared loopback server on the tables from TestTables. StartAsync constructs the server,
 * writes the tables into its folder and then boots it, because the files must exist when the
 * server first reads them.
 */
using QuilloFarm.Server.Hosting;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

/// <summary>The shared loopback server over the test tables, with a client that follows redirects.</summary>
public sealed class TestServer : LoopbackServer
{
    /// <summary>
    /// Has 36 characters, since the server refuses to start with an admin key shorter than 32.
    /// </summary>
    public const string AdminKey = "test-admin-key-0123456789-abcdefghij";

    TestServer(Action<ServerSettings>? configure, DateTimeOffset? now)
        : base(AdminKey, now, followRedirects: true, configure)
    {
    }

    string TablesFolder => Path.Combine(Folder, "tables");

    public static async Task<TestServer> StartAsync(Action<ServerSettings>? configure = null, DateTimeOffset? now = null)
    {
        var t = new TestServer(configure, now);
        TestTables.Write(t.TablesFolder);
        await t.BootAsync();
        return t;
    }

    protected override void Configure(ServerSettings settings) => settings.TablesFolder = TablesFolder;

    public Player Player() => new(Http);
}
