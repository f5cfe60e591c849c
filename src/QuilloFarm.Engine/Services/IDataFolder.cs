namespace QuilloFarm.Engine.Services;

/// <summary>
/// The app's persistent data folder. Files are named by paths relative to the folder ("KTF.b", "cache/a.b");
/// a name that is empty, rooted, or has an empty, "." or ".." segment is rejected with an
/// <see cref="ArgumentException"/>, so no name can reach outside the folder.
/// </summary>
public interface IDataFolder
{
    /// <summary>The folder's full path.</summary>
    string Path { get; }

    /// <summary>The full path of the file <paramref name="name"/> inside the folder.</summary>
    string GetFullPath(string name);

    bool Exists(string name);

    /// <summary>
    /// Creates or replaces the file with <paramref name="text"/> and one line break ("\n"), as UTF-8 without a
    /// byte-order mark. The file is replaced atomically: readers see the old content or the new, never a part.
    /// </summary>
    void WriteText(string name, string text);

    /// <summary>The whole content of an existing file. Throws <see cref="FileNotFoundException"/> when missing.</summary>
    string ReadText(string name);

    /// <summary>The first line of an existing file without its line break; "" for an empty file.</summary>
    string ReadFirstLine(string name);

    /// <summary>Deletes the file; nothing happens when it is missing.</summary>
    void Delete(string name);
}
