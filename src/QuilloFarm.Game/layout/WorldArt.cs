using QuilloFarm.Engine;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The layout's picture lookup: a named picture from the host's atlases when it exists, else a plain placeholder of
/// the size and colour the layout asks for, so a missing picture never stops the game.
/// </summary>
internal sealed class WorldArt(GameAtlases? atlases)
{
    public GameAtlases? Atlases { get; } = atlases;

    /// <summary>The picture <paramref name="name"/> of any atlas, else a rounded box placeholder.</summary>
    public Sprite Pick(string name, int width, int height, Color fill, int radius = 24) =>
        Find(name) ?? Placeholders.Box(width, height, fill, radius);

    public Sprite? Find(string name)
    {
        if (Atlases == null) return null;
        foreach (var atlas in Atlases.All)
            if (atlas.GetSprite(name) is { } s) return s;
        return null;
    }

    public static Sprite Box(int width, int height, Color fill, int radius = 24, int rim = 6) =>
        Placeholders.Box(width, height, fill, radius, rim);

    public static Sprite Disc(int diameter, Color fill, int rim = 6) => Placeholders.Disc(diameter, fill, rim);
}
