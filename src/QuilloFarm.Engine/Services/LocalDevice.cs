using System.Globalization;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// The desktop as a device: an identifier made once per install and kept in the data folder, the user's
/// interface language, and the local clock.
/// </summary>
/// <remarks>
/// The identifier is the guest account's login, so an existing one is kept as it is; a new one is made only when
/// the file is missing or empty.
/// </remarks>
public sealed class LocalDevice : IDevice
{
    /// <summary>The data-folder file holding the identifier.</summary>
    public const string IdFileName = "device-id";

    /// <param name="dataFolder">Holds the identifier file.</param>
    /// <param name="appVersion">The app's version.</param>
    /// <param name="languageTag">The language tag to use; by default the interface culture, else the POSIX locale variables.</param>
    public LocalDevice(IDataFolder dataFolder, string appVersion, string? languageTag = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(appVersion);
        AppVersion = appVersion;
        DeviceId = LoadOrCreateId(dataFolder);
        SystemLanguage = SystemLanguages.FromTag(languageTag ?? CurrentLanguageTag());
    }

    public string DeviceId { get; }

    public SystemLanguage SystemLanguage { get; }

    public string AppVersion { get; }

    public DateTime Now => DateTime.Now;

    private static string LoadOrCreateId(IDataFolder folder)
    {
        if (folder.Exists(IdFileName))
        {
            var existing = folder.ReadFirstLine(IdFileName).Trim();
            if (existing.Length > 0)
                return existing;
        }
        var id = Guid.NewGuid().ToString("N");
        folder.WriteText(IdFileName, id);
        return id;
    }

    private static string? CurrentLanguageTag()
    {
        var culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0)
            return culture;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
                return value;
        }
        return null;
    }
}
