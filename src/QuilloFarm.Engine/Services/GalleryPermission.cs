namespace QuilloFarm.Engine.Services;

/// <summary>The answer to the gallery's permission request.</summary>
public enum GalleryPermission
{
    Granted,
    Denied,

    /// <summary>Denied, and the platform will not ask the player again.</summary>
    DeniedForever,
}
