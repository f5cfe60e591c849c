using FontStashSharp;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Text;

/// <summary>
/// Finds the font texts are drawn with: the one shipped beside the program (Latin, Hangul and simplified Chinese),
/// else a font of the system that covers Hangul and Chinese, else any Latin system font (Korean and Chinese then show
/// as missing glyphs), else none (texts are measured approximately and not drawn). Every fallback is logged.
/// </summary>
public static class FontLibrary
{
    public const string BundledFileName = "NotoSansCJKsc-Subset.otf";

    /// <summary>System fonts that cover Hangul and simplified Chinese, best first (collections are unreadable, so none of those).</summary>
    private static readonly string[] CjkFileNames =
    [
        "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "SourceHanSansSC-Regular.otf", "NotoSansCJKkr-Regular.otf",
        "NotoSansKR-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "NanumGothic.ttf",
    ];

    private static readonly string[] LatinFileNames = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf"];

    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", BundledFileName);

    /// <summary>The font system to draw with, or null when no usable font exists.</summary>
    /// <param name="log">Hears of every fallback.</param>
    /// <param name="bundledPath">Test seam: where the shipped font is looked for.</param>
    /// <param name="searchFolders">Test seam: the system's font folders.</param>
    public static FontSystem? Load(ILog log, string? bundledPath = null, IEnumerable<string>? searchFolders = null)
    {
        if (TryLoad(bundledPath ?? BundledPath, log) is { } bundled) return bundled;
        var folders = (searchFolders ?? SystemFontFolders()).Where(Directory.Exists).ToArray();
        if (Find(folders, CjkFileNames) is { } cjk && TryLoad(cjk, log) is { } system)
        {
            log.Warning($"The game's font {BundledFileName} is missing; texts use the system font {cjk}.");
            return system;
        }
        if (Find(folders, LatinFileNames) is { } latin && TryLoad(latin, log) is { } plain)
        {
            log.Warning($"The game's font {BundledFileName} is missing and no system font covers Korean and Chinese; texts use {latin} and those letters will not show.");
            return plain;
        }
        log.Warning($"No font found (the game's {BundledFileName} is missing): texts are not drawn.");
        return null;
    }

    public static IEnumerable<string> SystemFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        yield return Path.Combine(dataHome, "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        if (OperatingSystem.IsWindows()) yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (OperatingSystem.IsMacOS())
        {
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
        }
    }

    private static string? Find(string[] folders, string[] fileNames)
    {
        foreach (var name in fileNames)
            foreach (var folder in folders)
            {
                var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
        return null;
    }

    /// <summary>Why <paramref name="font"/> is not a single TrueType/OpenType font whose tables lie inside the file, or null.</summary>
    public static string? CheckFontFile(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        var tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) return "it is a font collection (.ttc), which cannot be read";
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) return "it is not a TrueType or OpenType font";
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return "its table directory is cut short";
        var required = new HashSet<string> { "cmap", "head", "hhea", "hmtx", "maxp" };
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var name = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return $"its table '{name}' lies outside the file";
            required.Remove(name);
        }
        return required.Count == 0 ? null : $"it lacks the table(s) {string.Join(", ", required.Order())}";
    }

    private static FontSystem? TryLoad(string path, ILog log)
    {
        if (!File.Exists(path)) return null;
        MappedFont? font = null;
        try
        {
            // The rasterizer reads tables unchecked and crashes the process on a damaged file; the layout is checked
            // first.
            font = MappedFont.Open(path, CheckFontFile);
            // Glyph pages are made lazily; a 1024 page holds a screenful of hangul at the sizes the game uses.
            var fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true, FontLoader = font });
            // The font system hands these bytes to its loader, which reads the mapped file instead.
            fonts.AddFont([]);
            return fonts;
        }
        catch (InvalidDataException e)
        {
            font?.Dispose();
            log.Warning($"The font {path} could not be read: {e.Message}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            font?.Dispose();
            log.Warning($"The font {path} could not be read: {e.Message}");
            return null;
        }
    }
}
