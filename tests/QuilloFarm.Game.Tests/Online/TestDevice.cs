using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>One device: its stored settings, secure store and data folder outlive each run of the game on it.</summary>
internal sealed class TestDevice : IDisposable
{
    /// <param name="fileSettings">Keep the settings in a real settings file, as the desktop does, read again by <see cref="ReopenSettings"/>.</param>
    public TestDevice(string deviceId = "headless-device-0001", bool fileSettings = false)
    {
        DeviceId = deviceId;
        Folder = Path.Combine(Path.GetTempPath(), "quillo-online-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (fileSettings) ReopenSettings();
    }

    public string DeviceId { get; }
    public string Folder { get; }
    public MemorySettings Settings { get; private set; } = new();

    /// <summary>The settings file, kept apart from the data folder as the desktop keeps it.</summary>
    public string SettingsFile => Path.Combine(Folder, "config", FileSettings.DefaultFileName);

    public RecordingLog SettingsLog { get; } = new();

    /// <summary>Reads the settings file again, as a new start of the app does.</summary>
    public void ReopenSettings() => Settings = new FileSettings(Path.GetDirectoryName(SettingsFile)!, SettingsLog);
    public ISecureStore SecureStore { get; private set; } = new MemorySecureStore();

    /// <summary>The encrypted secure-store file of the desktop, kept in the data folder.</summary>
    public string SecureStoreFile => Path.Combine(Folder, "secrets.bin");

    /// <summary>Keeps the secrets in the desktop's encrypted file store, its key in the config folder; read again on every call.</summary>
    public void ReopenSecureStore() =>
        SecureStore = new FileSecureStore(SecureStoreFile, Path.Combine(Folder, "config", "secrets.key"), SettingsLog);

    /// <summary>Removes the app: settings, secrets and files are gone, the device stays the same.</summary>
    public void Reinstall()
    {
        Settings.DeleteAll();
        SecureStore.Remove("PW");
        SecureStore.Remove("Resume");
        foreach (var file in Directory.GetFiles(Folder)) File.Delete(file);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
