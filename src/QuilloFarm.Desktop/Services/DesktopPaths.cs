namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Where the game keeps its files on this user's machine: settings in the user's config folder, saves and caches in
/// the user's data folder (both under "QuilloFarm"), and photo cards in the user's Pictures folder. On Linux these
/// follow the XDG base and user directories.
/// </summary>
public sealed record DesktopPaths(string ConfigFolder, string DataFolder, string PicturesFolder)
{
    public const string AppFolderName = "QuilloFarm";

    public static DesktopPaths ForCurrentUser() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? ForXdg(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ReadIfExists)
        : ForSpecialFolders();

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="readFile">Reads a file, or null when it is missing (for "user-dirs.dirs").</param>
    public static DesktopPaths ForXdg(Func<string, string?> env, string home, Func<string, string?> readFile)
    {
        // A relative base folder is invalid by the XDG rules and must be ignored.
        string Base(string variable, string fallback) =>
            env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);

        var config = Base("XDG_CONFIG_HOME", ".config");
        var data = Base("XDG_DATA_HOME", Path.Combine(".local", "share"));
        var pictures = PicturesFromUserDirs(readFile(Path.Combine(config, "user-dirs.dirs")), home) ?? Path.Combine(home, "Pictures");
        return new DesktopPaths(Path.Combine(config, AppFolderName), Path.Combine(data, AppFolderName), pictures);
    }

    private static DesktopPaths ForSpecialFolders()
    {
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        var localData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.Create);
        return new DesktopPaths(Path.Combine(appData, AppFolderName), Path.Combine(localData, AppFolderName), pictures);
    }

    /// <summary>The XDG_PICTURES_DIR line of "user-dirs.dirs" ("$HOME/Pictures" style, quoted), or null.</summary>
    internal static string? PicturesFromUserDirs(string? userDirs, string home)
    {
        if (userDirs == null) return null;
        foreach (var raw in userDirs.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            value = value.TrimEnd('/');
            // "$HOME/" alone means the folder is disabled; anything not absolute is not usable.
            return Path.IsPathRooted(value) && value != home.TrimEnd('/') ? value : null;
        }
        return null;
    }

    private static string? ReadIfExists(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
