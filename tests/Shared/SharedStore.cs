using Npgsql;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Tests.Shared;

/// <summary>
/// The PostgreSQL + Redis store for tests: QUILLOFARM_TEST_POSTGRES (a connection string to a database the tests may
/// create schemas in) and QUILLOFARM_TEST_REDIS name the services (tools/shared-services.sh starts both). Each
/// <see cref="NewInstallation"/> is its own schema and Redis key prefix, so tests never see each other's data.
/// </summary>
public static class SharedStore
{
    public static string? Postgres => Environment.GetEnvironmentVariable("QUILLOFARM_TEST_POSTGRES") is { Length: > 0 } v ? v : null;
    public static string? Redis => Environment.GetEnvironmentVariable("QUILLOFARM_TEST_REDIS") is { Length: > 0 } v ? v : null;
    public static bool Available => Postgres is not null && Redis is not null;

    /// <summary>QUILLOFARM_TEST_STORE=postgres runs every loopback server of the suite on the shared store.</summary>
    public static bool Everywhere => Environment.GetEnvironmentVariable("QUILLOFARM_TEST_STORE") == "postgres";

    /// <summary>
    /// A newcomer's plain test run has no PostgreSQL or Redis: these tests skip, saying why. CI sets
    /// QUILLOFARM_TEST_SHARED_REQUIRED=1, where a missing service fails them instead.
    /// </summary>
    public static bool Required => Environment.GetEnvironmentVariable("QUILLOFARM_TEST_SHARED_REQUIRED") == "1";

    public const string SkipReason = "PostgreSQL and Redis are not running (QUILLOFARM_TEST_POSTGRES / QUILLOFARM_TEST_REDIS unset); tools/shared-services.sh starts both, and .ci/run requires them";

    /// <summary>A fresh, empty installation: settings that point any number of nodes at it.</summary>
    public static Action<ServerSettings> NewInstallation()
    {
        if (!Available) throw new InvalidOperationException("PostgreSQL and Redis tests must run here: start them with tools/shared-services.sh and export its env file (or unset QUILLOFARM_TEST_SHARED_REQUIRED to skip them)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(Postgres))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        var connection = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema }.ConnectionString;
        var siteKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        return s =>
        {
            s.Store = "postgres";
            s.Postgres = connection;
            s.Redis = Redis!;
            s.RedisPrefix = schema + ":";
            s.SiteKey = siteKey;
        };
    }
}

/// <summary>A test of the PostgreSQL + Redis store; skipped only where the services are allowed to be missing.</summary>
public sealed class SharedStoreFactAttribute : FactAttribute
{
    public SharedStoreFactAttribute()
    {
        if (!SharedStore.Available && !SharedStore.Required) Skip = SharedStore.SkipReason;
    }
}

/// <summary>A table of PostgreSQL + Redis cases; skipped only where the services are allowed to be missing.</summary>
public sealed class SharedStoreTheoryAttribute : TheoryAttribute
{
    public SharedStoreTheoryAttribute()
    {
        if (!SharedStore.Available && !SharedStore.Required) Skip = SharedStore.SkipReason;
    }
}
