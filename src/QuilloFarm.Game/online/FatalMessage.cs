namespace QuilloFarm.Game.Online;

/// <summary>The three fixed service messages, each in Korean, simplified Chinese and English for every other language.</summary>
public enum FatalMessage
{
    /// <summary>A server error; the button reloads the game world.</summary>
    Restart,

    /// <summary>A suspended account; the button quits the app.</summary>
    BlockUser,

    /// <summary>A required update; the button opens the game's page on the brand web site.</summary>
    Update,

    /// <summary>A local file the game cannot start with, set aside ("{0}" is its name); the button quits the app.</summary>
    DamagedFile,

    /// <summary>The embedded backend refused to start on its data folder ("{0}" is its reason); the button quits the app.</summary>
    BackendRefused,
}
