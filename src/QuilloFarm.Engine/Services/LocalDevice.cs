using System.Globalization;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// The desktop as a device: an identifier made once per install and kept in the data folder, the user's
/// interface language, and the local clock.
/// </summary>
/// <remarks>
/// The identifier is the guest account's login, so an existing one is kept as it is; a new one is made only when
/// the file is missing or empty, or when it is damaged: then the damaged file is kept aside and named in
/// <see cref="DamagedIdFile"/>, for the host to tell the player before anything is played under the new identifier.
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

    /// <summary>The damaged identifier file set aside at start-up ("device-id.corrupt-…"), or null.</summary>
    public string? DamagedIdFile { get; private set; }

    private const int MaxIdLength = 200;

    private string LoadOrCreateId(IDataFolder folder)
    {
        if (folder.Exists(IdFileName))
        {
            var existing = ReadId(folder);
            if (existing is { Length: > 0 })
                return existing;
            if (existing == null)
            {
                // An identifier that does not read is no identifier; a new one would silently be another guest.
                DamagedIdFile = AtomicFile.MoveAside(folder.GetFullPath(IdFileName), DateTime.UtcNow)
                    ?? throw new IOException($"The damaged identifier file {folder.GetFullPath(IdFileName)} could not be moved aside.");
            }
        }
        var id = Guid.NewGuid().ToString("N");
        folder.WriteText(IdFileName, id);
        return id;
    }

    // The identifier as text; null when the file holds no plausible identifier (not UTF-8, control characters, too long).
    private static string? ReadId(IDataFolder folder)
    {
        string line;
        try
        {
            line = folder.ReadFirstLine(IdFileName).Trim();
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
        return line.Length > MaxIdLength || line.Any(char.IsControl) ? null : line;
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
