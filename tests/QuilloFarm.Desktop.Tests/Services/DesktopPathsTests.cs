using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class DesktopPathsTests
{
    private const string Home = "/home/ann";

    [Theory]
    [InlineData(null, null, "/home/ann/.config/QuilloFarm", "/home/ann/.local/share/QuilloFarm")]
    [InlineData("/cfg", "/dat", "/cfg/QuilloFarm", "/dat/QuilloFarm")]
    [InlineData("", "relative/data", "/home/ann/.config/QuilloFarm", "/home/ann/.local/share/QuilloFarm")] // empty and relative are ignored
    public void Settings_and_saves_follow_the_xdg_base_folders(string? config, string? data, string expectConfig, string expectData)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data };
        var p = DesktopPaths.ForXdg(n => env.GetValueOrDefault(n), Home, _ => null);
        Assert.Equal(expectConfig, p.ConfigFolder);
        Assert.Equal(expectData, p.DataFolder);
        Assert.Equal("/home/ann/Pictures", p.PicturesFolder);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"/data/photos/\"\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ann/Pictures")]   // disabled: the default
    [InlineData("XDG_PICTURES_DIR=\"photos\"\n", "/home/ann/Pictures")]   // not absolute: the default
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"\n", "/home/ann/Pictures")]
    public void Photo_cards_go_to_the_users_pictures_folder(string userDirs, string expected)
    {
        var p = DesktopPaths.ForXdg(_ => null, Home, path => path == "/home/ann/.config/user-dirs.dirs" ? userDirs : null);
        Assert.Equal(expected, p.PicturesFolder);
    }
}
