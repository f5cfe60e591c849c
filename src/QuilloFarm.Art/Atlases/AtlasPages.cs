using QuilloFarm.Engine;

namespace QuilloFarm.Art.Atlases;

/// <summary>A packed atlas: its page textures and the entries that cut pictures out of them.</summary>
public sealed class AtlasPages(string name, IReadOnlyList<Texture> pages, IReadOnlyList<AtlasEntry> entries)
{
    public string Name { get; } = name;
    public IReadOnlyList<Texture> Pages { get; } = pages;
    public IReadOnlyList<AtlasEntry> Entries { get; } = entries;

    /// <summary>Some pictures failed to paint and are blank; such an atlas is not worth caching.</summary>
    public bool Incomplete { get; init; }

    // The pages' pixels as painted, for the cache: a page may give its own up once it is on the GPU.
    internal IReadOnlyList<byte[]>? KeptPixels { get; init; }

    public SpriteAtlas ToSpriteAtlas()
    {
        var atlas = new SpriteAtlas(Name);
        foreach (var e in Entries)
            atlas.Add(new Sprite(e.Name, Pages[e.Page], new RectInt(e.X, e.Y, e.Width, e.Height), e.Pivot, e.PixelsPerUnit));
        return atlas;
    }
}
