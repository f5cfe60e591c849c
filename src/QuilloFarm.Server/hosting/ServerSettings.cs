using Microsoft.Extensions.Configuration;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Hosting;

/// <summary>
/// Every setting of the server. The standalone server reads them from the command line ("--data", "--adminKey", ...)
/// and from environment variables prefixed "QUILLOFARM_"; the embedded server takes them from its caller.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Folder holding the database file and the site key. Created when missing.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Folder with authored "KFF_Table_*.csv" files to publish on first start; "" = the tables built into the game.</summary>
    public string TablesFolder { get; set; } = "";

    /// <summary>Operator secret for the admin endpoints. Empty disables them.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Admin endpoints answer only loopback callers unless this is set.</summary>
    public bool AllowRemoteAdmin { get; set; }

    /// <summary>The operator console under "/console" answers only loopback callers unless this is set.</summary>
    public bool AllowRemoteConsole { get; set; }

    /// <summary>The app identity the client sends at initialisation. Empty accepts any.</summary>
    public string AppId { get; set; } = "QuilloFarm";

    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Login attempts per login name and per client address within <see cref="LoginWindow"/>.</summary>
    public int LoginLimitPerName { get; set; } = 10;

    public int LoginLimitPerAddress { get; set; } = 120;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Game-log inserts per account within one minute.</summary>
    public int LogLimitPerAccount { get; set; } = 120;

    /// <summary>Key of the stand-in brand site's derived member passwords; "" = generated once into the data folder.</summary>
    public string SiteKey { get; set; } = "";

    /// <summary>Access key the stand-in geolocation service expects; "" accepts any.</summary>
    public string GeoAccessKey { get; set; } = "";

    /// <summary>Country the stand-in geolocation service answers for every address.</summary>
    public string GeoCountry { get; set; } = "KR";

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
        s.AdminKey = config["adminKey"] ?? config["AdminKey"] ?? "";
        s.AllowRemoteAdmin = bool.TryParse(config["AllowRemoteAdmin"], out var remote) && remote;
        s.AllowRemoteConsole = bool.TryParse(config["AllowRemoteConsole"], out var remoteConsole) && remoteConsole;
        s.AppId = config["AppId"] ?? s.AppId;
        s.SiteKey = config["SiteKey"] ?? "";
        s.GeoAccessKey = config["GeoAccessKey"] ?? "";
        s.GeoCountry = config["GeoCountry"] ?? s.GeoCountry;
        if (int.TryParse(config["PasswordIterations"], out var it) && it > 0) s.PasswordIterations = it;
        return s;
    }
}
