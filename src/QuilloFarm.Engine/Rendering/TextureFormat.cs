namespace QuilloFarm.Engine;

/// <summary>How a <see cref="Texture"/> holds its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel, premultiplied.</summary>
    Rgba,

    /// <summary><see cref="Bc3"/> blocks of premultiplied pixels: one byte a pixel.</summary>
    Bc3,
}
