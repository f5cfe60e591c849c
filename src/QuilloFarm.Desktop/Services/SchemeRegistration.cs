using System.ComponentModel;
using System.Text;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// "--register-scheme": makes this game the desktop's handler of login links. A freedesktop entry that starts the
/// game with the link goes into the user's applications folder, and xdg-mime makes it the default for the scheme.
/// </summary>
public static class SchemeRegistration
{
    public const string FileName = "quillofarm.desktop";
    public const string MimeType = "x-scheme-handler/reruvizezora";

    /// <summary>Where the user's own desktop entries live: "applications" beside the game's data folder.</summary>
    public static string ApplicationsFolder(DesktopPaths paths) =>
        Path.Combine(Path.GetDirectoryName(paths.DataFolder) ?? paths.DataFolder, "applications");

    /// <summary>The command that starts this game: its own program, or dotnet with the game's assembly.</summary>
    public static IReadOnlyList<string> GameCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the game's program path is unknown");
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, typeof(SchemeRegistration).Assembly.Location] : [process];
    }

    /// <summary>The desktop entry that starts <paramref name="command"/> with the link ("%u") as its last argument.</summary>
    public static string DesktopEntry(IReadOnlyList<string> command) => $"""
        [Desktop Entry]
        Type=Application
        Name=Quillo's Flower Farm
        Comment=Opens web-account login links in the game
        Exec={string.Join(' ', command.Select(QuoteExecArgument))} %u
        Terminal=false
        NoDisplay=true
        MimeType={MimeType};
        Categories=Game;

        """;

    /// <summary>
    /// One argument of an Exec line: always quoted, with '"', '`', '$' and '\' escaped for the quoting and every
    /// backslash escaped once more for the string value, and '%' doubled so it is not read as a field code.
    /// </summary>
    internal static string QuoteExecArgument(string argument)
    {
        var b = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (char.IsControl(c)) throw new ArgumentException("a program path with a control character cannot go on an Exec line", nameof(argument));
            b.Append(c switch
            {
                '"' or '`' or '$' => "\\\\" + c,
                '\\' => "\\\\\\\\",
                '%' => "%%",
                _ => c.ToString(),
            });
        }
        return b.Append('"').ToString();
    }

    /// <summary>Whether the desktop opens the game's links with this game's entry (asked of <paramref name="xdgMime"/>).</summary>
    public static bool IsRegistered(string xdgMime = "xdg-mime")
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (ProcessLauncher.Find(xdgMime) is not { } program) return false;
        try
        {
            var (exitCode, output, _) = ProcessLauncher.Run(program, ["query", "default", MimeType], timeout: TimeSpan.FromSeconds(3));
            return exitCode == 0 && output.Trim() == FileName;
        }
        catch (Exception e) when (e is Win32Exception or TimeoutException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Writes the entry into <paramref name="folder"/> and runs <paramref name="xdgMime"/>; the exit code of the command.</summary>
    public static int Run(string folder, IReadOnlyList<string> command, TextWriter output, TextWriter error, string xdgMime = "xdg-mime")
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = file + ".tmp";
            File.WriteAllText(temp, DesktopEntry(command));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"--register-scheme: cannot write {file}: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {file}");

        if (ProcessLauncher.Find(xdgMime) is not { } program)
        {
            error.WriteLine($"--register-scheme: {xdgMime} is not installed (it comes with xdg-utils), so the desktop does not yet open {BackendMgr.LoginScheme} links with the game.");
            return 1;
        }
        string[] arguments = ["default", FileName, MimeType];
        try
        {
            var (exitCode, _, stderr) = ProcessLauncher.Run(program, arguments);
            if (exitCode != 0)
            {
                error.WriteLine($"--register-scheme: {xdgMime} {string.Join(' ', arguments)} failed ({exitCode}): {stderr.Trim()}");
                return 1;
            }
        }
        catch (Exception e) when (e is Win32Exception or TimeoutException or InvalidOperationException)
        {
            error.WriteLine($"--register-scheme: {xdgMime} did not run: {e.Message}");
            return 1;
        }
        output.WriteLine($"Ran {xdgMime} {string.Join(' ', arguments)}: {BackendMgr.LoginScheme} links now open the game.");
        return 0;
    }
}
