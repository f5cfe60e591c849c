namespace QuilloFarm.Art.Atlases;

/// <summary>
/// Packs rectangles onto as few pages as it can: tallest first, left to right in shelves. Pictures of one kind have
/// similar heights (frames of one figure, tiles, icons), so shelves waste little and packing stays linear.
/// </summary>
internal static class ShelfPacker
{
    public const int Gutter = 2;

    public readonly record struct Placement(int Page, int X, int Y);

    /// <summary>Places every size; returns the placements (in input order) and each page's used size.</summary>
    public static (Placement[] Placements, List<(int Width, int Height)> Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxPageSize)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var placements = new Placement[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        int page = -1, x = 0, y = 0, shelfHeight = 0, usedWidth = 0;

        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + Gutter * 2 > maxPageSize || h + Gutter * 2 > maxPageSize)
                throw new ArgumentException($"A {w}×{h} picture does not fit on a {maxPageSize}-pixel page.");
            if (page < 0) { page = 0; x = Gutter; y = Gutter; shelfHeight = 0; usedWidth = 0; pages.Add((0, 0)); }
            if (x + w + Gutter > maxPageSize) { x = Gutter; y += shelfHeight + Gutter; shelfHeight = 0; }
            if (y + h + Gutter > maxPageSize)
            {
                page++; x = Gutter; y = Gutter; shelfHeight = 0; usedWidth = 0;
                pages.Add((0, 0));
            }
            placements[i] = new Placement(page, x, y);
            x += w + Gutter;
            shelfHeight = Math.Max(shelfHeight, h);
            usedWidth = Math.Max(usedWidth, x);
            pages[page] = (RoundUp(usedWidth), RoundUp(y + shelfHeight + Gutter));
        }
        return (placements, pages);
    }

    private static int RoundUp(int v) => (v + 3) / 4 * 4;
}
