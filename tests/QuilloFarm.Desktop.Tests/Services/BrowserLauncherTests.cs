/*
 * Checks that SystemBrowser passes web addresses to an external opener program and turns others
 * away with a warning. The opener is mostly a small script that writes a file, so the tests judge
 * a launch by that file and by the log. The class belongs to a named collection, and xUnit does
 * not run classes of one collection in parallel.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

[Collection(ProcessTests.Name)]
public class BrowserLauncherTests
{
    [Theory]
    [InlineData("https://example.org/a b?q=1;touch${IFS}pwned&x=$(id)#top")]
    [InlineData("http://example.org/'quoted'\"too\"`ls`")]
    public void The_opener_gets_the_address_as_one_argument_and_nothing_runs_in_a_shell(string url)
    {
        using var dir = new TempFolder();
        var record = dir["args"];
        // The stand-in opener writes its argument count and each argument on its own line.
        var opener = dir.Script("opener", $"printf '%s\\n' \"$#\" \"$@\" > '{record}'");
        var log = new RecordingLog();
        var browser = new SystemBrowser(log, BrowserLauncher.With(opener));

        browser.Open(url);

        var lines = WaitForLines(record);
        Assert.Equal("1", lines[0]);
        // AbsoluteUri is the escaped form, so the space in the first address arrives as %20.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        // Had a shell read the first address, its touch command could have left a file of this
        // name.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void Only_web_addresses_reach_the_opener(string url)
    {
        using var dir = new TempFolder();
        var record = dir["args"];
        var opener = dir.Script("opener", $"echo ran > '{record}'");
        var log = new RecordingLog();
        new SystemBrowser(log, BrowserLauncher.With(opener)).Open(url);
        // The opener would run as a process of its own, so a missing record means something only
        // after a short wait.
        Thread.Sleep(200);
        Assert.False(File.Exists(record));
        Assert.Single(log.MessagesOf(LogKind.Warning));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new RecordingLog();
        // The random part keeps the name from matching an installed program.
        new SystemBrowser(log, BrowserLauncher.With("no-such-opener-" + Guid.NewGuid().ToString("N"))).Open("https://example.org/");
        Assert.Contains("is not installed", Assert.Single(log.MessagesOf(LogKind.Error)));
    }

    private static string[] WaitForLines(string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // The script may still be writing. The record counts as complete once it ends in a
            // newline and splits into at least three parts: the count, one argument and the empty
            // rest after the last newline.
            if (File.Exists(path) && File.ReadAllText(path) is { } text && text.EndsWith('\n') && text.Split('\n').Length >= 3)
                return text.Split('\n');
            Thread.Sleep(20);
        }
        throw new TimeoutException($"The opener never wrote {path}.");
    }
}
