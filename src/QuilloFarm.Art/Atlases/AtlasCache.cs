using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using QuilloFarm.Engine;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// Keeps packed atlases on disk, one folder per atlas named by a hash of everything that shapes its pixels: the
/// painting code's build, each picture's name, size, pivot and source. A changed source makes a new key and so a
/// rebuild; an unreadable or half-written folder is rebuilt too, never trusted. A page is kept in BC3 blocks when
/// <see cref="PageGate"/> passes it (the GPU then holds a quarter of its bytes), else as RGBA.
/// </summary>
public sealed class AtlasCache(string folder)
{
    private const string FormatVersion = "atlas-cache-3";
    private const string ManifestFile = "manifest.tsv";

    public string Folder { get; } = folder;

    public static string Key(AtlasRecipe recipe)
    {
        var text = new StringBuilder(FormatVersion).Append('\n')
            .Append(CodeId).Append('\n')
            .Append(AtlasBuilder.MaxPageSize).Append('\n')
            .Append(recipe.Name).Append('\n');
        foreach (var s in recipe.Sprites)
        {
            text.Append(s.Name).Append('\t').Append(s.Width).Append('\t').Append(s.Height).Append('\t')
                .Append(F(s.Pivot.X)).Append('\t').Append(F(s.Pivot.Y)).Append('\t').Append(F(s.PixelsPerUnit)).Append('\t')
                .Append(string.Join('|', s.Aliases)).Append('\t').Append(s.Trim).Append('\t').Append(s.Group).Append('\t').Append(s.Source).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16].ToLowerInvariant();
    }

    // The painting code's build, by content. The assembly's own build id will not do: it changes with its symbols,
    // which name the commit, so every update would paint all the art again.
    private static string CodeId => ArtCodeId.OfArt;

    public string PathFor(string atlasName, string key) => Path.Combine(Folder, $"{atlasName}-{key}");

    /// <summary>The cached atlas for this key, or null when there is none or it cannot be read.</summary>
    public AtlasPages? TryLoad(string atlasName, string key, Action<string> log)
    {
        var dir = PathFor(atlasName, key);
        if (!Directory.Exists(dir)) return null;
        try
        {
            return Read(atlasName, dir);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            log($"Art cache '{dir}' is unreadable ({e.Message}); painting '{atlasName}' again.");
            return null;
        }
    }

    /// <summary>
    /// Writes the atlas under its key; the pages' blocks are encoded on the cores <paramref name="options"/> allow.
    /// </summary>
    public void Save(AtlasPages atlas, string key, Action<string> log, ParallelOptions? options = null)
    {
        var dir = PathFor(atlas.Name, key);
        var temp = $"{dir}.tmp-{Guid.NewGuid():N}";
        try
        {
            Directory.CreateDirectory(temp);
            var manifest = new StringBuilder();
            for (var i = 0; i < atlas.Pages.Count; i++)
            {
                var page = atlas.Pages[i];
                var path = Path.Combine(temp, $"page{i}.bin");
                var (format, bytes) = Stored(page, atlas.KeptPixels?[i], options);
                using (var file = File.Create(path))
                using (var zip = new ZLibStream(file, CompressionLevel.Fastest))
                    zip.Write(bytes);
                // Length and hash let a later start check the page without unpacking it (that waits for its first use).
                manifest.Append("page\t").Append(page.Width).Append('\t').Append(page.Height).Append('\t')
                    .Append(new FileInfo(path).Length).Append('\t').Append(HashOf(path)).Append('\t')
                    .Append(FormatName(format)).Append('\n');
            }
            foreach (var e in atlas.Entries)
            {
                manifest.Append("sprite\t").Append(e.Name).Append('\t').Append(e.Page).Append('\t').Append(e.X).Append('\t')
                    .Append(e.Y).Append('\t').Append(e.Width).Append('\t').Append(e.Height).Append('\t').Append(F(e.Pivot.X))
                    .Append('\t').Append(F(e.Pivot.Y)).Append('\t').Append(F(e.PixelsPerUnit)).Append('\n');
            }
            // The manifest goes last: a folder without one is an interrupted write.
            File.WriteAllText(Path.Combine(temp, ManifestFile), manifest.ToString());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.Move(temp, dir);
            RemoveOtherVersions(atlas.Name, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Art cache could not be written to '{dir}' ({e.Message}); the atlas '{atlas.Name}' is painted at every start.");
            try { if (Directory.Exists(temp)) Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    private (TextureFormat Format, byte[] Bytes) Stored(Texture page, byte[]? painted, ParallelOptions? options)
    {
        if (page.Format != TextureFormat.Rgba) return (page.Format, page.Pixels);
        var rgba = painted ?? page.Pixels;
        var (format, bytes, _) = PageGate.Choose(rgba, page.Width, page.Height, options);
        return (format, bytes);
    }

    private static string FormatName(TextureFormat format) => format == TextureFormat.Bc3 ? "bc3" : "rgba";

    private static TextureFormat FormatOf(string name) => name switch
    {
        "bc3" => TextureFormat.Bc3,
        "rgba" => TextureFormat.Rgba,
        _ => throw new InvalidDataException($"no page format '{name}'"),
    };

    private void RemoveOtherVersions(string atlasName, string keep)
    {
        foreach (var other in Directory.EnumerateDirectories(Folder, atlasName + "-*"))
        {
            if (string.Equals(Path.GetFullPath(other), Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
            var suffix = Path.GetFileName(other)[(atlasName.Length + 1)..];
            // Only this atlas's own folders: "ui_sa-<key>" must not sweep away "ui_sa-extra-<key>".
            if (suffix.Contains('-') && !suffix.Contains(".tmp-")) continue;
            try { Directory.Delete(other, true); } catch (IOException) { }
        }
    }

    private static AtlasPages Read(string atlasName, string dir)
    {
        var manifestPath = Path.Combine(dir, ManifestFile);
        if (!File.Exists(manifestPath)) throw new InvalidDataException("no manifest");
        var pages = new List<Texture>();
        var entries = new List<AtlasEntry>();
        var lineNo = 0;
        foreach (var line in File.ReadLines(manifestPath))
        {
            lineNo++;
            if (line.Length == 0) continue;
            var c = line.Split('\t');
            if (c[0] == "page" && c.Length == 6)
            {
                int w = I(c[1]), h = I(c[2]);
                _ = checked(w * h * 4);
                if (w <= 0 || h <= 0) throw new InvalidDataException($"manifest line {lineNo}: a page of no size");
                var format = FormatOf(c[5]);
                var path = Path.Combine(dir, $"page{pages.Count}.bin");
                if (!File.Exists(path) || new FileInfo(path).Length != long.Parse(c[3], NumberStyles.Integer, CultureInfo.InvariantCulture) || HashOf(path) != c[4])
                    throw new InvalidDataException($"page {pages.Count} is not the one written");
                // Unpacked when first drawn, and again if the GPU copy is ever lost: pages no screen shows cost no memory.
                var bytes = Texture.ByteCountOf(format, w, h);
                pages.Add(new Texture($"{atlasName}_{pages.Count}", w, h, () => Unpack(path, bytes, dir), format) { FreeAfterUpload = true });
            }
            else if (c[0] == "sprite" && c.Length == 10)
            {
                var e = new AtlasEntry(c[1], I(c[2]), I(c[3]), I(c[4]), I(c[5]), I(c[6]), new Vector2(Fl(c[7]), Fl(c[8])), Fl(c[9]));
                if (e.Page < 0 || e.Page >= pages.Count) throw new InvalidDataException($"manifest line {lineNo}: no page {e.Page}");
                var p = pages[e.Page];
                if (e.X < 0 || e.Y < 0 || e.Width <= 0 || e.Height <= 0 || e.X + e.Width > p.Width || e.Y + e.Height > p.Height)
                    throw new InvalidDataException($"manifest line {lineNo}: '{e.Name}' lies outside its page");
                entries.Add(e);
            }
            else throw new InvalidDataException($"manifest line {lineNo} is not a page or a sprite");
        }
        return new AtlasPages(atlasName, pages, entries);
    }

    private static string HashOf(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(file));
    }

    // The page was checked when the cache was opened; if it is unreadable now, its pictures stay clear for this run
    // and the folder goes, so that the next start paints the atlas again.
    private static byte[] Unpack(string path, int length, string dir)
    {
        var pixels = new byte[length];
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new ZLibStream(file, CompressionMode.Decompress);
            zip.ReadExactly(pixels);
            if (zip.ReadByte() != -1) throw new InvalidDataException($"{path} is longer than {length} bytes");
            return pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            try { Directory.Delete(dir, true); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            // All zero is clear in either format.
            return new byte[length];
        }
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static float Fl(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
