/*
 * Checks how DesktopPaths.ForXdg chooses the settings, save and pictures folders. Environment,
 * home folder and file reading are passed in, so the cases need no real variables or files.
 */
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class DesktopPathsTests
{
    // The home folder of an imagined user; "~" in the cases below stands for it.
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "ann");

    /// <summary>
    /// Drops the ~ and keeps the rest, so ~/Pictures becomes Home followed by /Pictures; other
    /// paths come back unchanged.
    /// </summary>
    private static string AtHome(string path) => path.StartsWith('~') ? Home + path[1..] : path;

    [Theory]
    [InlineData(null, null, "~/.config/QuilloFarm", "~/.local/share/QuilloFarm")]
    [InlineData("/cfg", "/dat", "/cfg/QuilloFarm", "/dat/QuilloFarm")]
    [InlineData("", "relative/data", "~/.config/QuilloFarm", "~/.local/share/QuilloFarm")] // empty and relative are ignored
    public void Settings_and_saves_follow_the_xdg_base_folders(string? config, string? data, string expectConfig, string expectData)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data };
        // The file reader returns null, as if there were no user-dirs file, which leads to the
        // default pictures folder below.
        var p = DesktopPaths.ForXdg(n => env.GetValueOrDefault(n), Home, _ => null);
        Assert.Equal(AtHome(expectConfig), p.ConfigFolder);
        Assert.Equal(AtHome(expectData), p.DataFolder);
        Assert.Equal(AtHome("~/Pictures"), p.PicturesFolder);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "~/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"/data/photos/\"\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "~/Pictures")]   // disabled: the default
    [InlineData("XDG_PICTURES_DIR=\"photos\"\n", "~/Pictures")]   // not absolute: the default
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"\n", "~/Pictures")]
    public void Photo_cards_go_to_the_users_pictures_folder(string userDirs, string expected)
    {
        // With no variables set, the file is expected under ~/.config. A lookup at another path
        // would get null and so the default folder, which would fail the first two cases.
        var p = DesktopPaths.ForXdg(_ => null, Home, path => path == AtHome("~/.config/user-dirs.dirs") ? userDirs : null);
        Assert.Equal(AtHome(expected), p.PicturesFolder);
    }
}
