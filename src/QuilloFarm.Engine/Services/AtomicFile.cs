using System.Runtime.Versioning;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// Whole-file writes that never leave a half-written target: the bytes go to a temporary file beside it, are
/// flushed to the disk, and the temporary file then replaces the target by rename.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. <paramref name="wrapStream"/> lets tests put a
    /// failing stream between the writer and the temporary file. With <paramref name="ownerOnly"/> the file is
    /// created readable and writable by its owner only (Unix).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrapStream = null, bool ownerOnly = false)
    {
        var temp = path + TempSuffix;
        try
        {
            // A temp file left by an earlier crash may carry looser permissions; start from scratch.
            File.Delete(temp);
            using (var file = new FileStream(temp, CreateOptions(ownerOnly)))
            {
                var stream = wrapStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, naming it "name.corrupt-yyyyMMddTHHmmssfffZ".
    /// Returns the new path, or null when the move failed too.
    /// </summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        var aside = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="exception"/> is a failure of the file system rather than a bug.</summary>
    public static bool IsFileSystemError(Exception exception) =>
        exception is IOException or UnauthorizedAccessException;

    /// <summary>Restricts an existing file to its owner (Unix); does nothing on Windows.</summary>
    public static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows())
            SetOwnerOnly(path);
    }

    [UnsupportedOSPlatform("windows")]
    private static void SetOwnerOnly(string path)
    {
        if (File.GetUnixFileMode(path) != OwnerOnly)
            File.SetUnixFileMode(path, OwnerOnly);
    }

    private static FileStreamOptions CreateOptions(bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // The next write deletes it first.
        }
    }
}
