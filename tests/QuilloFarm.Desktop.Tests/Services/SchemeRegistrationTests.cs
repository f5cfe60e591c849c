/*
 * Tests how the game registers itself as the handler of its link scheme on a Linux desktop. Run
 * writes a desktop entry into the applications folder, then calls xdg-mime to make that entry the
 * default, and returns 0 or 1. The tests replace xdg-mime with small shell scripts and pass string
 * writers for the two outputs, so the machine's own settings stay untouched. The text of the
 * entry, its quoting and the choice of folder are checked separately.
 */
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

[Collection(ProcessTests.Name)]
public class SchemeRegistrationTests
{
    [Fact]
    public void The_entry_starts_the_game_with_the_link_for_the_scheme()
    {
        var entry = SchemeRegistration.DesktopEntry(["/opt/dotnet/dotnet", "/opt/Quillo Farm/QuilloFarm.dll"]);
        var lines = entry.Split('\n');
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        // Each argument gets its own quotes, so the space in "Quillo Farm" does not split the
        // path. The %u, which the desktop replaces with the link, stays outside them.
        Assert.Contains("Exec=\"/opt/dotnet/dotnet\" \"/opt/Quillo Farm/QuilloFarm.dll\" %u", lines);
        Assert.Contains("MimeType=x-scheme-handler/reruvizezora;", lines);
        Assert.EndsWith("\n", entry);
    }

    /// <summary>
    /// Two layers of escaping apply. Inside the quotes a backslash goes before $, `, " and \, and
    /// then the entry's string rules double each backslash: $ ends up with two in front, and a
    /// single backslash becomes four. A percent sign is doubled because a lone one starts a field
    /// code such as %u.
    /// </summary>
    [Theory]
    [InlineData("/home/kim/games/QuilloFarm", "\"/home/kim/games/QuilloFarm\"")]
    [InlineData("/home/kim/100% fun/QuilloFarm", "\"/home/kim/100%% fun/QuilloFarm\"")]
    [InlineData("/home/kim/$HOME/`x`/\"q\"", "\"/home/kim/\\\\$HOME/\\\\`x\\\\`/\\\\\"q\\\\\"\"")]
    [InlineData("/home/kim/back\\slash", "\"/home/kim/back\\\\\\\\slash\"")]
    public void Exec_arguments_are_quoted_and_escaped_as_desktop_entries_read_them(string argument, string written) =>
        Assert.Equal(written, SchemeRegistration.QuoteExecArgument(argument));

    /// <summary>
    /// A line break would end the Exec line and let the rest of the path be read as another key,
    /// here a second Exec.
    /// </summary>
    [Fact]
    public void A_program_path_with_a_line_break_is_refused() =>
        Assert.Throws<ArgumentException>(() => SchemeRegistration.QuoteExecArgument("/tmp/a\nExec=evil"));

    [Fact]
    public void Registering_writes_the_entry_and_makes_it_the_default_through_xdg_mime()
    {
        using var dir = new TempFolder();
        var record = dir["args"];
        // Records the argument count first and then each argument on a line of its own, so a split
        // or extra argument would show.
        var xdgMime = dir.Script("xdg-mime", $"printf '%s\\n' \"$#\" \"$@\" > '{record}'");
        var folder = Path.Combine(dir.Path, "share", "applications");
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, SchemeRegistration.Run(folder, ["/opt/quillo/QuilloFarm"], output, error, xdgMime));

        var file = Path.Combine(folder, SchemeRegistration.FileName);
        Assert.Equal(SchemeRegistration.DesktopEntry(["/opt/quillo/QuilloFarm"]), File.ReadAllText(file));
        Assert.Equal(["3", "default", "quillofarm.desktop", "x-scheme-handler/reruvizezora"], File.ReadAllLines(record));
        Assert.Contains(file, output.ToString());
        Assert.Contains("default quillofarm.desktop x-scheme-handler/reruvizezora", output.ToString());
        Assert.Empty(error.ToString());
        // The entry is the only file in the folder afterwards, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_missing_or_failing_xdg_mime_is_reported_and_the_entry_stays_written()
    {
        using var dir = new TempFolder();
        var failing = dir.Script("xdg-mime", "echo 'no mimeapps.list here' >&2; exit 4");
        // Two failures: a program path that does not exist, and a tool that exits with 4, whose
        // code and error text must both reach the message.
        foreach (var (program, says) in new[] { (dir["nowhere/xdg-mime"], "is not installed"), (failing, "failed (4): no mimeapps.list here") })
        {
            var error = new StringWriter();
            Assert.Equal(1, SchemeRegistration.Run(dir.Path, ["/opt/quillo/QuilloFarm"], new StringWriter(), error, program));
            Assert.Contains(says, error.ToString());
            // Holds because the entry is written before xdg-mime is called and is not taken back
            // when that fails.
            Assert.True(File.Exists(dir[SchemeRegistration.FileName]));
        }
    }

    [Fact]
    public void An_applications_folder_that_cannot_be_made_is_reported()
    {
        using var dir = new TempFolder();
        // A plain file of that name makes creating the folder fail.
        File.WriteAllText(dir["applications"], "a file where the folder should be");
        var error = new StringWriter();
        Assert.Equal(1, SchemeRegistration.Run(dir["applications"], ["/opt/quillo/QuilloFarm"], new StringWriter(), error, "xdg-mime"));
        Assert.Contains("cannot write", error.ToString());
    }

    [Fact]
    public void The_entry_goes_beside_the_data_folder_in_the_xdg_applications_folder()
    {
        // The first function stands for the environment: with XDG_DATA_HOME set the entry goes
        // under it, otherwise under .local/share in the home folder.
        var paths = DesktopPaths.ForXdg(v => v == "XDG_DATA_HOME" ? "/data/kim" : null, "/home/kim", _ => null);
        Assert.Equal(Path.Combine("/data/kim", "applications"), SchemeRegistration.ApplicationsFolder(paths));
        var standard = DesktopPaths.ForXdg(_ => null, "/home/kim", _ => null);
        Assert.Equal(Path.Combine("/home/kim", ".local", "share", "applications"), SchemeRegistration.ApplicationsFolder(standard));
    }
}
