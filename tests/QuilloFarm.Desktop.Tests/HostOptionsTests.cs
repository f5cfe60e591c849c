/*
 * Checks how HostOptions.Parse turns command-line words into options, which combinations it
 * refuses, and what its messages say. Valid lines are checked property by property, bad ones by a
 * fragment of the FormatException message. App links get their own test because they carry a
 * password that must stay out of error texts.
 */
namespace QuilloFarm.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--server", "http://127.0.0.1:5080/", "--test-mode", "--smoke", "30", "--screenshot", "out.png", "--art-sheet", "sheets", "--ui-demo", "--demo"]);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), o.Server);
        Assert.True(o.TestMode);
        Assert.Equal(30, o.SmokeFrames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal("sheets", o.ArtSheetDirectory);
        Assert.True(o.UiDemo);
        Assert.True(o.Demo);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void A_farm_shot_stages_the_farm_scene_at_that_moment()
    {
        var o = HostOptions.Parse(["--farm-shot", "walk"]);
        // Naming a shot is enough: the farm scene is switched on without an option of its own.
        Assert.True(o.FarmScene);
        Assert.Equal("walk", o.FarmShot);
    }

    /// <summary>
    /// Two separate instances are compared, so this relies on HostOptions having value equality.
    /// </summary>
    [Fact]
    public void No_arguments_mean_play() => Assert.Equal(new HostOptions(), HostOptions.Parse([]));

    /// <summary>
    /// Rows are split on spaces, so no value in them can contain one. In "--screenshot --smoke 3"
    /// the next word is itself an option and isn't taken as the file name.
    /// </summary>
    [Theory]
    [InlineData("--smoke", "--smoke needs a value")]
    [InlineData("--smoke 0", "not a positive number")]
    [InlineData("--smoke -3", "not a positive number")]
    [InlineData("--smoke ten", "not a positive number")]
    [InlineData("--server ftp://x", "not an http(s) address")]
    [InlineData("--server nowhere", "not an http(s) address")]
    [InlineData("--screenshot a.png", "--screenshot needs --smoke")]
    [InlineData("--smoke-paced", "--smoke-paced needs --smoke")]
    [InlineData("--screenshot --smoke 3", "--screenshot needs a value")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("--farm-shot dance", "'dance' is not one of walk, act, flowers")]
    [InlineData("--farm-shot", "--farm-shot needs a value")]
    public void Bad_arguments_are_refused_naming_the_fault(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => HostOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bare_app_link_is_the_launch_link_and_never_an_option_value()
    {
        const string link = "reruvizezora://login?u-123#hunter2#kim@example.com#mabrel";
        var o = HostOptions.Parse(["--test-mode", link, "--register-scheme"]);
        Assert.Equal(link, o.AppLink);
        Assert.True(o.RegisterScheme);

        // Refusals name the fault, never the link: it carries the password.
        foreach (var line in new[] { new[] { "--server", link }, new[] { link, link } })
        {
            var e = Assert.Throws<FormatException>(() => HostOptions.Parse(line));
            Assert.DoesNotContain("hunter2", e.Message);
        }
        // With a single slash this isn't an app link, so it falls through to the unknown options,
        // whose message does quote the word.
        Assert.Contains("Unknown option 'reruvizezora:/x'", Assert.Throws<FormatException>(() => HostOptions.Parse(["reruvizezora:/x"])).Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(HostOptions.Parse(["--help"]).ShowHelp);
        // The names are listed by hand, so a new option is covered once it is added here.
        foreach (var option in new[] { "--server", "--test-mode", "--smoke", "--screenshot", "--art-sheet", "--register-scheme", "reruvizezora://", "--help" })
            Assert.Contains(option, HostOptions.Usage);
    }
}
