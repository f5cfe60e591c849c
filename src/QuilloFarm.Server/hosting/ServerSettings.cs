using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Hosting;

/// <summary>
/// Every setting of the server. The standalone server reads them from the command line ("--data", "--adminKey", ...)
/// and from environment variables prefixed "QUILLOFARM_"; the embedded server takes them from its caller.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Shortest admin key taken; a shorter one stops the start.</summary>
    public const int MinAdminKeyLength = 32;

    /// <summary>Folder holding the database file and the site key. Created when missing.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>"sqlite" (one file in the data folder, the default) or "postgres" (PostgreSQL and Redis, shared by several nodes).</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>PostgreSQL connection string or "postgres://user:password@host:port/database" address, for the postgres store.</summary>
    public string Postgres { get; set; } = "";

    /// <summary>Redis endpoint ("host:port" or a StackExchange.Redis configuration string), for the postgres store.</summary>
    public string Redis { get; set; } = "";

    /// <summary>Prefix of every Redis key, so several installations may share one Redis.</summary>
    public string RedisPrefix { get; set; } = "quillofarm:";

    /// <summary>Folder with authored "KFF_Table_*.csv" files to publish on first start; "" = the tables built into the game.</summary>
    public string TablesFolder { get; set; } = "";

    /// <summary>Operator secret for the admin endpoints, at least <see cref="MinAdminKeyLength"/> characters. Empty disables them.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Admin endpoints answer only loopback callers unless this is set.</summary>
    public bool AllowRemoteAdmin { get; set; }

    /// <summary>The operator console under "/console" answers only loopback callers unless this is set.</summary>
    public bool AllowRemoteConsole { get; set; }

    /// <summary>Wrong admin keys per client address within 15 minutes before it must wait.</summary>
    public int AdminGuessLimit { get; set; } = 10;

    /// <summary>The app identity the client sends at initialisation. Empty accepts any.</summary>
    public string AppId { get; set; } = "QuilloFarm";

    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Slow password hashes running at once; more callers wait up to <see cref="HashWait"/>, then get 503.</summary>
    public int HashConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    public TimeSpan HashWait { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>
    /// How long a session read from the store is trusted without reading it again; zero reads the store on every call.
    /// Revocations on this node apply at once; one made by another process on the same file shows within it. On the
    /// postgres store every node marks what it revokes in Redis before answering and checks the mark before trusting
    /// a cached session, so revocations hold at once everywhere. Unset: 2 s on SQLite, 10 s on postgres (at most 5 min).
    /// </summary>
    public TimeSpan? SessionCacheLifetime { get; set; }

    /// <summary>How long a resume token stays good; each use issues a new one with the full time.</summary>
    public TimeSpan ResumeLifetime { get; set; } = TimeSpan.FromDays(90);

    /// <summary>Live sessions kept per account; a new sign-in ends the oldest beyond it.</summary>
    public int SessionsPerAccount { get; set; } = 10;

    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Failed sign-ins of one name from one address before each further one waits a doubling delay.</summary>
    public int LoginLimitPerName { get; set; } = 5;

    /// <summary>Failed sign-ins from one address, any names, before the address waits.</summary>
    public int LoginLimitPerAddress { get; set; } = 50;

    /// <summary>Failed sign-ins of one name from anywhere before addresses it never signed in from wait.</summary>
    public int LoginLimitPerNameAnywhere { get; set; } = 100;

    /// <summary>How long failed sign-ins are remembered after the last one.</summary>
    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>New guest accounts per client address per hour.</summary>
    public int GuestSignUpsPerAddressPerHour { get; set; } = 20;

    /// <summary>Game-log inserts per account within one minute.</summary>
    public int LogLimitPerAccount { get; set; } = 120;

    /// <summary>Row writes (insert, update, delete) per account within one minute.</summary>
    public int RowWritesPerMinute { get; set; } = 120;

    /// <summary>Score submissions per account within one minute.</summary>
    public int SubmissionsPerMinute { get; set; } = 30;

    /// <summary>Writes and submissions that may wait; beyond them callers get 503 with "Retry-After".</summary>
    public int WriteQueueCapacity { get; set; } = 4096;

    /// <summary>Factor on the fastest rise of a score the game's tables allow; 2 forgives double the pace.</summary>
    public double ScoreSlack { get; set; } = 2;

    /// <summary>How long after its week a ranking still takes submissions that were in flight.</summary>
    public TimeSpan RankingCloseGrace { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Ended (expired or revoked) sessions are deleted this long after their end.</summary>
    public TimeSpan SessionRetention { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Game logs older than this are deleted; zero keeps them.</summary>
    public TimeSpan LogRetention { get; set; } = TimeSpan.FromDays(90);

    /// <summary>Guest accounts that never saved a row and have no live session are deleted this long after sign-up; zero keeps them.</summary>
    public TimeSpan GuestRetention { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How often the retention rules run (and once at start).</summary>
    public TimeSpan HousekeepingInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Key of the stand-in brand site's derived member passwords; "" = generated once into the data folder.</summary>
    public string SiteKey { get; set; } = "";

    /// <summary>The site's public address for links in its mails ("https://farm.example"); "" = the address a request reached.</summary>
    public string SiteAddress { get; set; } = "";

    /// <summary>Access key the stand-in geolocation service expects; "" accepts any.</summary>
    public string GeoAccessKey { get; set; } = "";

    /// <summary>Country the stand-in geolocation service answers for every address.</summary>
    public string GeoCountry { get; set; } = "KR";

    /// <summary>
    /// The latest app version reported until an operator sets one: by default this build's own, so a game of the same
    /// build never meets a wrong "newer version" (the embedded host passes the game's).
    /// </summary>
    public string DefaultLatestVersion { get; set; } = BuildVersion;

    /// <summary>This build's version without its "+source" part, as the game reports its own.</summary>
    public static string BuildVersion { get; } =
        typeof(ServerSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Extra logging set-up, applied after the server's own (the embedded host may route logs to the game).</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Clock of the server; tests replace it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    internal static ServerSettings FromConfiguration(IConfiguration config)
    {
        var s = new ServerSettings();
        // Relative folders are the working directory's, fixed once here so nothing later reads them differently.
        s.DataFolder = Path.GetFullPath(config["data"] ?? config["DataFolder"] ?? "data");
        var tables = config["tables"] ?? config["TablesFolder"] ?? "";
        s.TablesFolder = tables.Length == 0 ? "" : Path.GetFullPath(tables);
        s.Store = (config["store"] ?? s.Store).ToLowerInvariant();
        s.Postgres = config["postgres"] ?? "";
        s.Redis = config["redis"] ?? "";
        s.RedisPrefix = config["redisPrefix"] ?? s.RedisPrefix;
        s.AdminKey = config["adminKey"] ?? config["AdminKey"] ?? "";
        s.AllowRemoteAdmin = bool.TryParse(config["AllowRemoteAdmin"], out var remote) && remote;
        s.AllowRemoteConsole = bool.TryParse(config["AllowRemoteConsole"], out var remoteConsole) && remoteConsole;
        s.AppId = config["AppId"] ?? s.AppId;
        s.SiteKey = config["SiteKey"] ?? "";
        s.SiteAddress = config["SiteAddress"] ?? "";
        s.GeoAccessKey = config["GeoAccessKey"] ?? "";
        s.GeoCountry = config["GeoCountry"] ?? s.GeoCountry;
        if (int.TryParse(config["PasswordIterations"], out var it) && it > 0) s.PasswordIterations = it;
        if (int.TryParse(config["HashConcurrency"], out var hc) && hc > 0) s.HashConcurrency = hc;
        if (int.TryParse(config["WriteQueueCapacity"], out var q) && q > 0) s.WriteQueueCapacity = q;
        if (double.TryParse(config["ScoreSlack"], NumberStyles.Float, CultureInfo.InvariantCulture, out var slack) && slack > 0) s.ScoreSlack = slack;
        if (int.TryParse(config["GuestRetentionDays"], out var g) && g >= 0) s.GuestRetention = TimeSpan.FromDays(g);
        if (int.TryParse(config["LogRetentionDays"], out var l) && l >= 0) s.LogRetention = TimeSpan.FromDays(l);
        if (int.TryParse(config["GuestSignUpsPerAddressPerHour"], out var gs) && gs > 0) s.GuestSignUpsPerAddressPerHour = gs;
        if (int.TryParse(config["SubmissionsPerMinute"], out var sm) && sm > 0) s.SubmissionsPerMinute = sm;
        if (int.TryParse(config["RowWritesPerMinute"], out var rw) && rw > 0) s.RowWritesPerMinute = rw;
        if (int.TryParse(config["LogLimitPerAccount"], out var ll) && ll > 0) s.LogLimitPerAccount = ll;
        return s;
    }

    /// <summary>Why these settings cannot run, or null.</summary>
    internal string? Problem() =>
        AdminKey.Length is > 0 and < MinAdminKeyLength
            ? $"the admin key is {AdminKey.Length} characters; it must have at least {MinAdminKeyLength} (or be empty to turn the operator endpoints off)"
            : Store switch
            {
                "sqlite" => null,
                "postgres" when Postgres.Length == 0 => "the postgres store needs a connection string (--postgres or QUILLOFARM_POSTGRES)",
                "postgres" when Redis.Length == 0 => "the postgres store needs a Redis endpoint (--redis or QUILLOFARM_REDIS)",
                "postgres" => null,
                _ => $"unknown store \"{Store}\": use sqlite or postgres",
            };

    internal bool Shared => Store == "postgres";
}
