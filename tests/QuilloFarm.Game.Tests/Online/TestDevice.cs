using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>One device: its stored settings, secure store and data folder outlive each run of the game on it.</summary>
internal sealed class TestDevice : IDisposable
{
    public TestDevice(string deviceId = "headless-device-0001")
    {
        DeviceId = deviceId;
        Folder = Path.Combine(Path.GetTempPath(), "quillo-online-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string DeviceId { get; }
    public string Folder { get; }
    public MemorySettings Settings { get; } = new();
    public MemorySecureStore SecureStore { get; } = new();

    /// <summary>Removes the app: settings, secrets and files are gone, the device stays the same.</summary>
    public void Reinstall()
    {
        Settings.DeleteAll();
        SecureStore.Remove("PW");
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
