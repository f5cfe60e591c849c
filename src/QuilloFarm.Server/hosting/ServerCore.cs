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
    public ServerSettings Settings { get; }
    public IGameStore Store { get; }
    public RankingService Rankings { get; }
    public Operations Operations { get; }
    public PasswordHasher Hasher { get; }
    public AttemptLimiter LoginsPerName { get; }
    public AttemptLimiter LoginsPerAddress { get; }
    public AttemptLimiter LogsPerAccount { get; }
    public MemberSecrets Members { get; }
    public TimeProvider Time => Settings.Time;

    public ServerCore(ServerSettings settings, ILogger logger)
    {
        Settings = settings;
        Directory.CreateDirectory(settings.DataFolder);
        Store = new SqliteGameStore(Path.Combine(settings.DataFolder, "quillofarm.db"));
        Rankings = new RankingService(Store);
        Operations = new Operations(Store, Rankings, settings.Time, logger);
        Hasher = new PasswordHasher(settings.PasswordIterations);
        LoginsPerName = new AttemptLimiter(settings.LoginLimitPerName, settings.LoginWindow, settings.Time);
        LoginsPerAddress = new AttemptLimiter(settings.LoginLimitPerAddress, settings.LoginWindow, settings.Time);
        LogsPerAccount = new AttemptLimiter(settings.LogLimitPerAccount, TimeSpan.FromMinutes(1), settings.Time);
        Members = new MemberSecrets(settings.SiteKey.Length > 0 ? settings.SiteKey : LoadOrCreateSiteKey(settings.DataFolder));
    }

    /// <summary>Publishes the authored tables not yet published, opens the season if needed, loads the rankings.</summary>
    public void Start()
    {
        Operations.Bootstrap(Operations.AuthoredTables(Settings.TablesFolder));
        Rankings.Warm();
    }

    static string LoadOrCreateSiteKey(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "site.key");
        if (File.Exists(path)) return File.ReadAllText(path).Trim();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        using (var w = new StreamWriter(f)) w.Write(key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }

    public void Dispose()
    {
        Rankings.Dispose();
        Store.Dispose();
    }
}
