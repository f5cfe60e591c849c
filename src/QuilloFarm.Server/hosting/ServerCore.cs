using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Operator;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Hosting;

/// <summary>The server's single set of services, shared by its endpoints and its command line.</summary>
public sealed class ServerCore : IDisposable
{
    public const string DatabaseFileName = "quillofarm.db";
    public const string SiteKeyFileName = "site.key";

    public ServerSettings Settings { get; }
    public IGameStore Store { get; }
    /// <summary>The sessions this node read lately; whatever revokes a session forgets it here.</summary>
    public SessionCache SessionCache { get; }
    /// <summary>The Redis connection of the postgres store; null for SQLite.</summary>
    public StackExchange.Redis.ConnectionMultiplexer? Redis { get; }
    public RankingService Rankings { get; }
    public Operations Operations { get; }
    public PasswordHasher Hasher { get; }
    public LoginThrottle Logins { get; }
    public AttemptLimiter GuestSignUps { get; }
    public AttemptLimiter LogsPerAccount { get; }
    public AttemptLimiter RowWrites { get; }
    public AttemptLimiter Submissions { get; }
    public AttemptLimiter AdminGuesses { get; }
    public MemberSecrets Members { get; }
    public LogThrottle ErrorLog { get; }
    public TimeProvider Time => Settings.Time;

    readonly ILogger _logger;
    readonly CancellationTokenSource _stopping = new();
    Task? _housekeeping;

    /// <exception cref="StoreOpenException">the settings or the database cannot be used; the message is one line</exception>
    /// <param name="serving">the server itself, not a command beside it: keeps the rank snapshot at its stop</param>
    public ServerCore(ServerSettings settings, ILogger logger, bool serving = true)
    {
        Settings = settings;
        _logger = logger;
        if (settings.Problem() is { } problem) throw new StoreOpenException(problem);
        try
        {
            Directory.CreateDirectory(settings.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreOpenException($"the data folder {settings.DataFolder} cannot be created: {e.Message}", e);
        }
        var busy = TimeSpan.FromSeconds(1);
        var sessionsTrusted = settings.SessionCacheLifetime ?? TimeSpan.FromSeconds(settings.Shared ? 10 : 2);
        // The nodes' revocation marks outlive any trust shorter than half their time.
        if (settings.Shared && sessionsTrusted > SharedState.Revocations.MarkKept / 2) sessionsTrusted = SharedState.Revocations.MarkKept / 2;
        SessionCache = new SessionCache(serving ? sessionsTrusted : TimeSpan.Zero, settings.Time);
        var options = new StoreOptions
        {
            WriteQueueCapacity = settings.WriteQueueCapacity,
            BusyRetryAfter = busy,
            ExpectData = File.Exists(Path.Combine(settings.DataFolder, SiteKeyFileName)),
            KeepRankSnapshot = serving,
            Sessions = SessionCache,
        };
        Func<RankingDef, Task<IRankingIndex>>? load = null;
        if (settings.Shared)
        {
            var store = new PostgresGameStore(settings.Postgres, options);
            try
            {
                Redis = SharedState.Connect(settings.Redis);
            }
            catch
            {
                store.Dispose();
                throw;
            }
            Store = store;
            SessionCache.Shared = new SharedState.Revocations(Redis.GetDatabase(), settings.RedisPrefix);
            var redis = Redis.GetDatabase();
            load = async r => await RedisRankingIndex.OpenAsync(redis, settings.RedisPrefix, r.Uuid, () => store.ReadEntries(r.Uuid));
        }
        else Store = new SqliteGameStore(Path.Combine(settings.DataFolder, DatabaseFileName), options);
        Rankings = new RankingService(Store, new ScoreRules(Store, settings.ScoreSlack, settings.RankingCloseGrace), settings.WriteQueueCapacity, busy,
            load, sharedDefinitions: settings.Shared);
        Operations = new Operations(Store, Rankings, settings.Time, logger);
        Hasher = new PasswordHasher(settings.PasswordIterations, settings.HashConcurrency, settings.HashWait);
        Logins = new LoginThrottle(settings.LoginLimitPerName, settings.LoginLimitPerAddress, settings.LoginLimitPerNameAnywhere,
            settings.LoginWindow, settings.Time, Redis is null ? null : (Redis.GetDatabase(), settings.RedisPrefix));
        GuestSignUps = new AttemptLimiter(settings.GuestSignUpsPerAddressPerHour, TimeSpan.FromHours(1), settings.Time, SharedLimit("guests"));
        LogsPerAccount = new AttemptLimiter(settings.LogLimitPerAccount, TimeSpan.FromMinutes(1), settings.Time, SharedLimit("logs"));
        RowWrites = new AttemptLimiter(settings.RowWritesPerMinute, TimeSpan.FromMinutes(1), settings.Time, SharedLimit("rows"));
        Submissions = new AttemptLimiter(settings.SubmissionsPerMinute, TimeSpan.FromMinutes(1), settings.Time, SharedLimit("scores"));
        AdminGuesses = new AttemptLimiter(settings.AdminGuessLimit, TimeSpan.FromMinutes(15), settings.Time, SharedLimit("admin"));
        ErrorLog = new LogThrottle(10, TimeSpan.FromMinutes(1), settings.Time);
        Members = new MemberSecrets(settings.SiteKey.Length > 0 ? settings.SiteKey : LoadOrCreateSiteKey(settings.DataFolder));
    }

    /// <summary>
    /// Publishes the authored tables not yet published, opens the season if needed, starts loading the rankings
    /// and, with <paramref name="housekeeping"/>, the retention rules.
    /// </summary>
    public void Start(bool housekeeping = true)
    {
        Operations.BootstrapAsync(Operations.AuthoredTables(Settings.TablesFolder)).GetAwaiter().GetResult();
        Rankings.Warm();
        if (housekeeping) _housekeeping = Task.Run(() => HousekeepingAsync(_stopping.Token));
    }

    /// <summary>The counter of a rate limit shared by every node; null on the embedded store, where one process counts.</summary>
    public SharedCounter? SharedLimit(string name) =>
        Redis is null ? null : new SharedCounter(Redis.GetDatabase(), Settings.RedisPrefix + "limit:" + name + ":");

    public RetentionRules Retention => new(Settings.SessionRetention, Settings.LogRetention, Settings.GuestRetention);

    async Task HousekeepingAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var n = await Store.PurgeAsync(Retention, Time.GetUtcNow());
                if (n.Sessions + n.Logs + n.Guests > 0)
                    _logger.LogInformation("Retention removed {Sessions} sessions, {Logs} game logs, {Guests} abandoned guests", n.Sessions, n.Logs, n.Guests);
            }
            catch (StoreBusyException)
            {
                // Busy now; the next round catches up.
            }
            catch (Exception e) when (e is not OperationCanceledException and not ObjectDisposedException)
            {
                _logger.LogWarning("Retention round failed: {Reason}", e.Message);
            }
            try
            {
                await Task.Delay(Settings.HousekeepingInterval, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    static string LoadOrCreateSiteKey(string dataFolder)
    {
        var path = Path.Combine(dataFolder, SiteKeyFileName);
        if (File.Exists(path)) return File.ReadAllText(path).Trim();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(path, create))
        using (var w = new StreamWriter(f)) w.Write(key);
        return key;
    }

    public void Dispose()
    {
        _stopping.Cancel();
        try
        {
            _housekeeping?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Its failures were logged.
        }
        Rankings.Dispose();
        Store.Dispose();
        Redis?.Dispose();
    }
}
