namespace QuilloFarm.Engine.Services;

/// <summary>Facts about the device the game runs on.</summary>
public interface IDevice
{
    /// <summary>A stable identifier of this device (or install); the same on every start.</summary>
    string DeviceId { get; }

    SystemLanguage SystemLanguage { get; }

    /// <summary>The app's version as shown to stores and the backend, for example "1.0.3".</summary>
    string AppVersion { get; }

    /// <summary>The device's local clock.</summary>
    DateTime Now { get; }
}
