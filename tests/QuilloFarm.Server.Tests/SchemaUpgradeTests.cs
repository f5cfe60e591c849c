/*
 * Checks that databases at an older schema version are brought up to date when they are opened.
 * For SQLite and PostgreSQL servers, a current database is filled, wound back to version 1 and
 * restarted through UpgradeKeepsThePlayerAsync, which compares the data before and after; each
 * test supplies only its store's way of winding back and of reading the version. A third test
 * needs no server: it builds a version 3 SQLite file by hand and opens it with the store directly.
 */
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Storage;
using QuilloFarm.Server.WebConsole;
using QuilloFarm.Tests.Shared;

namespace QuilloFarm.Server.Tests;

/// <summary>A database left by the previous release (schema 1: the game's tables only) is upgraded at start and keeps its players.</summary>
public sealed class SchemaUpgradeTests
{
    /// <summary>
    /// Lowering the version number alone would leave these tables in place, and the checks after
    /// the upgrade would not show that it creates them. Both callers append another statement, so
    /// the closing semicolon is needed.
    /// </summary>
    const string DropConsoleTables = "DROP TABLE console_sessions; DROP TABLE console_operators; DROP TABLE console_audit; DROP TABLE push_topic_messages; DROP TABLE resume_tokens;";

    /// <summary>
    /// Shared by both stores: toVersionOne winds the database back, version reads the stored schema
    /// number, and latest is the number expected after the restart.
    /// </summary>
    static async Task UpgradeKeepsThePlayerAsync(TestServer t, Func<Task> toVersionOne, Func<long> version, int latest)
    {
        var p = await SiteMember.PlayerAsync(t, "old-timer@example.com");
        await p.UpdateAsync(p.InDate, new { Exp = 42, FieldInfo = "field-old" });
        // The whole row set is kept as JSON text, so the comparison after the upgrade covers keys,
        // cell types and column order as well as the two values written.
        var before = (await p.RowsAsync()).ToJsonString();

        // The callback runs before the server comes up again. Its assertion proves that the
        // winding back worked; without it the test could pass with nothing to upgrade.
        await t.RestartAsync(async () =>
        {
            await toVersionOne();
            Assert.Equal(1, version());
        });

        Assert.Equal(latest, version());
        // The same session and row, read through the upgraded schema.
        var again = new Player(t.Http) { Token = p.Token, InDate = p.InDate };
        Assert.Equal(before, (await again.RowsAsync()).ToJsonString());
        // The tables of step 2 are there and take writes.
        using var console = ConsoleServices.Open(t.Server.Settings);
        Assert.True(console.AddOperator("upgraded", "hash", t.Clock.GetUtcNow()));
        Assert.Equal("upgraded", Assert.Single(console.ListOperators()).Name);
        // And step 3's: a sign-in hands out a resume token that signs in again.
        var signUp = await t.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "device-upgraded", pw = "device-upgraded" });
        var resume = (string)(await signUp.Content.ReadFromJsonAsync<System.Text.Json.Nodes.JsonObject>())!["resume"]!;
        Assert.Equal(System.Net.HttpStatusCode.OK, (await t.Http.PostAsJsonAsync("/v1/auth/resume", new { resume })).StatusCode);
    }

    [Fact]
    public async Task An_SQLite_file_of_the_previous_schema_is_upgraded_with_its_data()
    {
        await using var t = await TestServer.StartAsync(s => s.Store = "sqlite");
        var db = Path.Combine(t.DataFolder, ServerCore.DatabaseFileName);
        // SQLite keeps this number in the database file itself. Pooling is off so that disposing
        // the connection really closes the file and leaves no handle behind for the restart.
        long Version()
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version";
            return (long)cmd.ExecuteScalar()!;
        }
        await UpgradeKeepsThePlayerAsync(t, () =>
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = DropConsoleTables + "PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
            return Task.CompletedTask;
        }, Version, SqliteSchema.Version);
    }

    [Fact]
    public void An_SQLite_file_with_the_ordered_entry_index_is_upgraded_keeping_every_entry_in_rank_order()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, ServerCore.DatabaseFileName);
        // The fixed seed makes the same entries on each run of a given runtime, so a failure can
        // be repeated.
        var random = new Random(5);
        // Ties on score and on time, so only the player key orders some of them.
        var entries = Enumerable.Range(0, 400).Select(i => new RankEntryRecord("g" + random.Next(1_000_000).ToString("D7", CultureInfo.InvariantCulture) + i,
            random.Next(30), "1|P" + i + "|3", random.Next(4))).ToList();
        try
        {
            RawSqlite.Write(db, run =>
            {
                // Running the first three steps and then setting the number to 3 yields a file
                // that the store takes for version 3, so only later steps are left to run.
                foreach (var step in SqliteSchema.Steps.Take(3)) run(step);
                run("PRAGMA user_version = 3");
                RawSqlite.Ranking(run, "r1", entries);
            });
            // Opening the store performs the upgrade. The block closes it before the file is
            // inspected through a separate connection.
            using (var store = new SqliteGameStore(db))
            {
                // Rank order is highest score first, then earliest time, then player key. The
                // ordinal comparer keeps the expected order independent of the machine's culture.
                var inRankOrder = entries.OrderByDescending(e => e.Score).ThenBy(e => e.ReachedAt).ThenBy(e => e.GamerInDate, StringComparer.Ordinal).ToList();
                Assert.Equal(inRankOrder, store.ReadEntries("r1").ToList());
            }
            using var check = new SqliteConnection($"Data Source={db};Pooling=False");
            check.Open();
            using var q = check.CreateCommand();
            // One row answers both questions: the version now stored, and how many schema objects
            // still bear the old index's name, which must be 0.
            q.CommandText = "SELECT (SELECT user_version FROM pragma_user_version), (SELECT count(*) FROM sqlite_schema WHERE name = 'ranking_entries_in_order')";
            using var r = q.ExecuteReader();
            r.Read();
            Assert.Equal((SqliteSchema.Version, 0L), (r.GetInt32(0), r.GetInt64(1)));
        }
        finally
        {
            // Pooled connections can keep the file open after they are disposed, and on Windows an
            // open file would make the folder's deletion fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SharedStoreFact]
    public async Task A_PostgreSQL_database_of_the_previous_schema_is_upgraded_with_its_data()
    {
        await using var t = await TestServer.StartAsync(SharedStore.NewInstallation());
        var connection = t.Server.Settings.Postgres;
        long Version()
        {
            using var c = new NpgsqlConnection(connection);
            c.Open();
            using var cmd = new NpgsqlCommand("SELECT max(version) FROM schema_version", c);
            // Convert copes with either integer width from the query; a direct cast to long would
            // throw on a boxed int.
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        await UpgradeKeepsThePlayerAsync(t, async () =>
        {
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            // The version is the highest one in schema_version, so deleting the rows above 1 winds
            // it back to 1.
            await using var cmd = new NpgsqlCommand(DropConsoleTables + "DELETE FROM schema_version WHERE version > 1;", c);
            await cmd.ExecuteNonQueryAsync();
        }, Version, PostgresSchema.Version);
    }
}
