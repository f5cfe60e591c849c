/*
 * Maps relative names to files under one root folder and reads, writes and deletes UTF-8 text
 * there. Every operation taking a name resolves it through GetFullPath, which throws before the
 * disk is touched if the name could leave the root. Writes go through AtomicFile, so a failed
 * write leaves the earlier file whole.
 */
using System.Text;

namespace QuilloFarm.Engine.Services;

/// <summary>An <see cref="IDataFolder"/> on the local file system; the folder is created when missing.</summary>
public sealed class DataFolder : IDataFolder
{
    /// <summary>
    /// Strict encoding: a lone surrogate in the text makes GetBytes throw before the target is
    /// touched.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly char[] Separators = ['/', '\\'];

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // No trailing separator is kept, because GetFullPath appends one for its prefix check.
        Path = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Test seam: wraps the stream the next writes go through.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    public string GetFullPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name.Contains('\0') || name.Contains(':') || System.IO.Path.IsPathRooted(name))
            throw Outside(name);
        // Splitting on both separators gives "a\b" and "a/b" the same path on every platform;
        // "a//b" and "../a" fail below.
        var segments = name.Split(Separators);
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".."))
            throw Outside(name);

        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine([Path, .. segments]));
        // Belt and braces: whatever the platform's path rules, the result must lie under the folder.
        if (!full.StartsWith(Path + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Outside(name);
        return full;
    }

    public bool Exists(string name) => File.Exists(GetFullPath(name));

    public void WriteText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var full = GetFullPath(name);
        // The temporary file is created beside the target, so its subfolder must exist first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, Utf8NoBom.GetBytes(text + "\n"), WrapWriteStream);
    }

    /// <summary>
    /// The newline added by WriteText stays: "abc" reads back as "abc\n".
    /// </summary>
    public string ReadText(string name) => File.ReadAllText(GetFullPath(name), Utf8NoBom);

    public string ReadFirstLine(string name)
    {
        using var reader = new StreamReader(GetFullPath(name), Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadLine() ?? "";
    }

    public void Delete(string name) => File.Delete(GetFullPath(name));

    private static ArgumentException Outside(string name) =>
        new($"Data file name '{name}' is not a plain relative path inside the data folder.", nameof(name));
}
