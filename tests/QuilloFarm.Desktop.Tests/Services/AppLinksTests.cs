/*
 * Checks how a link from a later start of the program reaches the one already running.
 * AppLinks.Listen opens a channel tied to the data folder, AppLinkChannel.TrySend writes to it,
 * and DesktopApp raises LinkOpened when the posted action runs. The test plays the main thread by
 * collecting these actions and running them itself.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Tests.Services;

public class AppLinksTests
{
    private const string Link = "reruvizezora://login?u-123#hunter2#kim@example.com#mabrel";

    [Fact]
    public void A_link_from_a_later_start_is_raised_on_the_main_thread_and_never_logged()
    {
        using var dir = new TempFolder();
        var posted = new List<Action>();
        var app = new DesktopApp(() => { }, () => { }, new SystemBrowser(new RecordingLog(), _ => { }));
        var opened = new List<string>();
        app.LinkOpened += opened.Add;
        var log = new RecordingLog();
        var dataFolder = dir["data"];

        // The action is posted from another thread than the test's, so the list is locked wherever
        // both may use it.
        using (AppLinks.Listen(dataFolder, a => { lock (posted) posted.Add(a); }, app, log))
        {
            Assert.True(AppLinkChannel.TrySend(dataFolder, Link));
            // Sending does not wait for the post, hence the wait of up to five seconds.
            Assert.True(SpinWait.SpinUntil(() => { lock (posted) return posted.Count > 0; }, TimeSpan.FromSeconds(5)));
            Assert.Empty(opened); // not on the channel's thread
            lock (posted) foreach (var a in posted) a();
        }

        Assert.Equal([Link], opened);
        Assert.Empty(log.Entries);
        Assert.False(AppLinkChannel.TrySend(dataFolder, Link)); // closed with the game
    }

    [Fact]
    public void A_channel_that_cannot_open_is_a_warning_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["data"], "a file where the data folder should be");
        var log = new RecordingLog();
        var app = new DesktopApp(() => { }, () => { }, new SystemBrowser(log, _ => { }), Link);

        Assert.Null(AppLinks.Listen(dir["data"], _ => { }, app, log));
        Assert.Single(log.MessagesOf(LogKind.Warning));
        // The link given at launch must stay readable even though the channel failed.
        Assert.Equal(Link, app.LaunchLink);
    }
}
