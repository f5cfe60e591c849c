using System.Numerics;
using SkiaSharp;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// How to paint one named picture: a canvas size in pixels, the pivot (0–1 from the bottom-left of that canvas) and
/// a drawing routine. <see cref="Source"/> identifies the drawing's inputs (an SVG text, a colour set, a pose) so the
/// cache notices when one of them changes.
/// </summary>
public sealed record SpriteRecipe(string Name, int Width, int Height, Vector2 Pivot, Action<SKCanvas> Draw, string Source = "",
    float PixelsPerUnit = 100f)
{
    /// <summary>Further names that resolve to the same picture.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    /// <summary>
    /// The pictures drawn together (one screen's, one figure's): a group's pictures share pages with no other group's,
    /// so a page is uploaded only once a picture of its group is drawn. Empty for the pictures every screen shares.
    /// </summary>
    public string Group { get; init; } = "";

    /// <summary>Whether transparent margins are cut away. Layers that are stacked by their rectangles keep them.</summary>
    public bool Trim { get; init; } = true;
}
