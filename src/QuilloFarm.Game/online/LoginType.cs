namespace QuilloFarm.Game.Online;

/// <summary>How the player is signed in; <see cref="Custom"/> is the brand's web account.</summary>
public enum LoginType
{
    None = 0,
    Guest = 1,
    Custom = 2,
}
