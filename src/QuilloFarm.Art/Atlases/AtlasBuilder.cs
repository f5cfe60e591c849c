using System.Numerics;
using System.Runtime.InteropServices;
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Atlases;

/// <summary>Paints every recipe of an atlas, trims the transparent margins and packs the results onto pages.</summary>
public static class AtlasBuilder
{
    public const int MaxPageSize = 2048;

    private sealed record Painted(SpriteRecipe Recipe, byte[] Pixels, int Stride, int TrimX, int TrimY, int TrimW, int TrimH, bool Failed = false);

    /// <summary>
    /// Paints and packs <paramref name="recipe"/>. With a <paramref name="log"/>, a picture whose drawing fails is
    /// logged and left blank (and the result marked <see cref="AtlasPages.Incomplete"/>); without one it throws.
    /// </summary>
    public static AtlasPages Build(AtlasRecipe recipe, int maxPageSize = MaxPageSize, Action<string>? log = null)
    {
        CheckNames(recipe);
        var all = Enumerable.Range(0, recipe.Sprites.Count).ToList();
        var painted = Paint(recipe, all, log, null);
        var groups = new List<GroupPages>();
        foreach (var (_, members) in GroupsOf(recipe))
            groups.Add(Pack(painted, members, maxPageSize, $"{recipe.Name}_", groups.Sum(g => g.Pages.Count)));
        return Whole(recipe.Name, groups);
    }

    internal static void CheckNames(AtlasRecipe recipe)
    {
        var duplicate = recipe.Sprites.SelectMany(s => s.Aliases.Prepend(s.Name)).GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new ArgumentException($"Atlas '{recipe.Name}' names '{duplicate.Key}' twice.");
    }

    // Each group, in the order its first picture comes, with the indexes of its pictures.
    internal static List<(string Group, List<int> Members)> GroupsOf(AtlasRecipe recipe) =>
        Enumerable.Range(0, recipe.Sprites.Count).GroupBy(i => recipe.Sprites[i].Group, StringComparer.Ordinal)
            .Select(g => (g.Key, g.ToList())).ToList();

    /// <summary>One group's pictures painted and packed onto pages of its own.</summary>
    internal static GroupPages PaintGroup(AtlasRecipe recipe, List<int> members, int maxPageSize, string pagePrefix, Action<string>? log, ParallelOptions? options) =>
        Pack(Paint(recipe, members, log, options), members, maxPageSize, pagePrefix, 0);

    private static Painted[] Paint(AtlasRecipe recipe, IReadOnlyList<int> members, Action<string>? log, ParallelOptions? options)
    {
        var painted = new Painted[recipe.Sprites.Count];
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, members.Count, options ?? new ParallelOptions(), k =>
        {
            var i = members[k];
            var r = recipe.Sprites[i];
            try
            {
                painted[i] = Paint(r);
            }
            catch (Exception e) when (log is not null && e is not OutOfMemoryException)
            {
                failures.Add($"Art: picture '{r.Name}' of '{recipe.Name}' could not be painted ({e.GetType().Name}: {e.Message}); it stays blank.");
                painted[i] = new Painted(r, new byte[4], 4, 0, 0, 1, 1, Failed: true);
            }
        });
        foreach (var f in failures.Order(StringComparer.Ordinal)) log!(f);
        return painted;
    }

    // One group's pictures on pages of their own (a screen then uploads only the pages of the groups it draws). The
    // entries name the group's own pages from 0 and keep the index of their picture.
    internal sealed record GroupPages(List<Texture> Pages, List<byte[]> Pixels, List<(int Picture, AtlasEntry Entry)> Entries, bool Failed);

    private static GroupPages Pack(Painted[] painted, List<int> members, int maxPageSize, string pagePrefix, int firstPage)
    {
        // Pictures whose trimmed pixels are the same (a clip's still frames) are packed once and share the place.
        var original = Originals(painted, members);
        var unique = members.Where(i => original[i] == i).ToList();
        var (packed, pageSizes) = ShelfPacker.Pack(unique.Select(i => (painted[i].TrimW, painted[i].TrimH)).ToList(), maxPageSize);
        var placements = new Dictionary<int, ShelfPacker.Placement>();
        for (var k = 0; k < unique.Count; k++) placements[unique[k]] = packed[k];
        var pageBytes = pageSizes.Select(s => new byte[s.Width * s.Height * 4]).ToList();
        var entries = new List<(int, AtlasEntry)>();
        foreach (var i in members)
        {
            var p = painted[i];
            var at = placements[original[i]];
            var pageWidth = pageSizes[at.Page].Width;
            if (original[i] == i)
            {
                for (var row = 0; row < p.TrimH; row++)
                    Buffer.BlockCopy(p.Pixels, (p.TrimY + row) * p.Stride + p.TrimX * 4, pageBytes[at.Page], ((at.Y + row) * pageWidth + at.X) * 4, p.TrimW * 4);
            }

            var r = p.Recipe;
            var trimBottom = r.Height - (p.TrimY + p.TrimH);
            var pivot = p.Failed
                ? r.Pivot
                : new Vector2((r.Pivot.X * r.Width - p.TrimX) / p.TrimW, (r.Pivot.Y * r.Height - trimBottom) / p.TrimH);
            foreach (var name in r.Aliases.Prepend(r.Name))
                entries.Add((i, new AtlasEntry(name, at.Page, at.X, at.Y, p.TrimW, p.TrimH, pivot, r.PixelsPerUnit)));
        }
        var pages = pageSizes.Select((s, k) => new Texture($"{pagePrefix}{firstPage + k}", s.Width, s.Height, pageBytes[k]) { FreeAfterUpload = true }).ToList();
        return new GroupPages(pages, pageBytes, entries, members.Any(i => painted[i].Failed));
    }

    // The groups' pages one after another, entries in the order of their pictures.
    internal static AtlasPages Whole(string atlas, IReadOnlyList<GroupPages> groups, bool keepPixels = false)
    {
        var pages = new List<Texture>();
        var entries = new List<(int Picture, AtlasEntry Entry)>();
        foreach (var g in groups)
        {
            var offset = pages.Count;
            pages.AddRange(g.Pages);
            entries.AddRange(g.Entries.Select(e => (e.Picture, e.Entry with { Page = e.Entry.Page + offset })));
        }
        var ordered = entries.OrderBy(e => e.Picture).Select(e => e.Entry).ToList();
        return new AtlasPages(atlas, pages, ordered)
        {
            Incomplete = groups.Any(g => g.Failed),
            KeptPixels = keepPixels ? groups.SelectMany(g => g.Pixels).ToList() : null,
        };
    }

    // For each picture, the first picture of its group with the very same trimmed pixels (itself when there is none).
    private static int[] Originals(Painted[] painted, List<int> members)
    {
        var original = new int[painted.Length];
        var seen = new Dictionary<(int W, int H, int Hash), List<int>>();
        foreach (var i in members)
        {
            var p = painted[i];
            original[i] = i;
            if (p.Failed) continue;
            var key = (p.TrimW, p.TrimH, Hash(p));
            if (!seen.TryGetValue(key, out var same)) seen[key] = same = new List<int>();
            var match = same.FirstOrDefault(j => painted[j].Recipe.Group == p.Recipe.Group && SamePixels(painted[j], p), -1);
            if (match >= 0) original[i] = match;
            else same.Add(i);
        }
        return original;
    }

    private static int Hash(Painted p)
    {
        var hash = new HashCode();
        for (var row = 0; row < p.TrimH; row++) hash.AddBytes(Row(p, row));
        return hash.ToHashCode();
    }

    private static bool SamePixels(Painted a, Painted b)
    {
        for (var row = 0; row < a.TrimH; row++)
            if (!Row(a, row).SequenceEqual(Row(b, row))) return false;
        return true;
    }

    private static ReadOnlySpan<byte> Row(Painted p, int row) => p.Pixels.AsSpan((p.TrimY + row) * p.Stride + p.TrimX * 4, p.TrimW * 4);

    /// <summary>Paints one recipe on its own canvas (premultiplied RGBA, rows from the top).</summary>
    public static SKBitmap Render(SpriteRecipe recipe)
    {
        var bitmap = new SKBitmap(new SKImageInfo(recipe.Width, recipe.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        recipe.Draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    private static Painted Paint(SpriteRecipe recipe)
    {
        if (recipe.Width <= 0 || recipe.Height <= 0)
            throw new ArgumentException($"Picture '{recipe.Name}' has no size.");
        using var bitmap = Render(recipe);
        var pixels = MemoryMarshal.AsBytes(bitmap.GetPixelSpan()).ToArray();
        var stride = bitmap.RowBytes;
        var (x, y, w, h) = recipe.Trim ? AlphaBounds(pixels, stride, recipe.Width, recipe.Height) : (0, 0, recipe.Width, recipe.Height);
        return new Painted(recipe, pixels, stride, x, y, w, h);
    }

    private static (int X, int Y, int W, int H) AlphaBounds(byte[] px, int stride, int width, int height)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * stride;
            for (var x = 0; x < width; x++)
            {
                if (px[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        // A picture that paints nothing keeps one transparent pixel so its name still resolves.
        return maxX < 0 ? (0, 0, 1, 1) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
