namespace QuilloFarm.Engine.Services;

/// <summary>The running app: its life cycle and the links it is opened with. Events arrive on the main thread.</summary>
public interface IApp
{
    /// <summary>Raised with true when the app goes to the background and false when it comes back.</summary>
    event Action<bool>? PauseChanged;

    /// <summary>Raised with the address when the app is reached through an app link while running.</summary>
    event Action<string>? LinkOpened;

    /// <summary>The app link the app was started with, or null.</summary>
    string? LaunchLink { get; }

    /// <summary>Asks the host to end the app after the current frame.</summary>
    void Quit();

    /// <summary>Asks the host to rebuild the game world after the current frame; persistent objects survive.</summary>
    void ReloadWorld();

    /// <summary>Opens <paramref name="url"/> in the system browser.</summary>
    void OpenUrl(string url);
}
