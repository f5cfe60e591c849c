using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A device whose facts and clock the test sets.</summary>
public sealed class FakeDevice : IDevice
{
    public string DeviceId { get; set; } = "headless-device-0001";

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>The local clock; it moves only when set or advanced.</summary>
    public DateTime Now { get; set; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public void Advance(TimeSpan time) => Now += time;
}
