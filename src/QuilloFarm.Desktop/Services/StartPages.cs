using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The atlas pages a start drew up to its first farm frame, remembered beside the art cache: the next start unpacks
/// them on a worker and the window uploads them in its loading frames, while the world is still being built, instead
/// of in the first frames of the game. A page no longer drawn first costs one upload and is freed once idle; a name
/// that matches no page is passed over.
/// </summary>
public sealed class StartPages(string cacheFolder)
{
    public const string FileName = "start-pages.txt";

    // However the file came to be, what it makes ready stays a start's worth of pages.
    private const int MaxPages = 32;
    private const long MaxBytes = 256L << 20;

    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    private string FilePath => Path.Combine(cacheFolder, FileName);

    /// <summary>
    /// The reloadable textures among <paramref name="textures"/> that the last start drew first, their pixels made
    /// (side by side); none when no start has remembered any.
    /// </summary>
    public IReadOnlyList<Texture> Prepare(IEnumerable<Texture> textures)
    {
        string[] names;
        try { names = File.ReadAllLines(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        _known.UnionWith(names.Where(n => n.Length > 0));
        var pages = new List<Texture>();
        long bytes = 0;
        foreach (var t in textures)
        {
            if (!t.CanReload || !_known.Contains(t.Name) || pages.Count == MaxPages) continue;
            var size = (long)t.Width * t.Height * 4;
            if (bytes + size > MaxBytes) continue;
            bytes += size;
            pages.Add(t);
        }
        Parallel.ForEach(pages, page => _ = page.Pixels);
        return pages;
    }

    /// <summary>Remembers <paramref name="names"/> for the next start, unless they are the ones it already knew.</summary>
    public void Remember(IReadOnlyCollection<string> names)
    {
        if (_known.SetEquals(names)) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            // Written whole beside it, then moved over it: a start never reads half a list.
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, string.Join('\n', names.Order(StringComparer.Ordinal)) + "\n");
            File.Move(temp, FilePath, overwrite: true);
            _known.Clear();
            _known.UnionWith(names);
        }
        // Only a start's speed depends on it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
