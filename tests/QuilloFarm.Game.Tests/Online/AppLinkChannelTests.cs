/*
 * Checks the channel that passes an app link from a second start of the game to the running one.
 * Listen writes a file into a folder and hands accepted links to a callback; TrySend uses the same
 * folder to reach the listener and returns whether the link was taken. Each test has a folder of
 * its own and collects links in a blocking queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>A second start of the game hands its app link to the running one, and nobody else can.</summary>
public sealed class AppLinkChannelTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillo-applink-" + Guid.NewGuid().ToString("N"));
    private readonly BlockingCollection<string> _received = [];

    public AppLinkChannelTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Waits up to two seconds and gives null when no link came, so a check for null takes the full
    /// wait.
    /// </summary>
    private string? NextLink() => _received.TryTake(out var link, TimeSpan.FromSeconds(2)) ? link : null;

    [Fact]
    public void A_login_link_reaches_the_running_game()
    {
        using var channel = AppLinkChannel.Listen(_folder, _received.Add);

        Assert.True(AppLinkChannel.TrySend(_folder, "reruvizezora://?mbr_1#secret#a@b.c#email"));

        Assert.Equal("reruvizezora://?mbr_1#secret#a@b.c#email", NextLink());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, AppLinkChannel.FileName)));
    }

    [Fact]
    public void Other_links_and_senders_without_the_token_are_refused()
    {
        using var channel = AppLinkChannel.Listen(_folder, _received.Add);
        // The first line of the channel's file is the port it listens on, which lets the test
        // connect without TrySend.
        var port = int.Parse(File.ReadAllLines(Path.Combine(_folder, AppLinkChannel.FileName))[0], CultureInfo.InvariantCulture);

        // TrySend works from the channel's own folder here, so it is the link itself that gets
        // refused.
        Assert.False(AppLinkChannel.TrySend(_folder, "https://example.com/"));
        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, port);
            var stream = client.GetStream();
            // The wire format is a token line, then a link line. The link has the accepted scheme,
            // so the refusal comes from the token.
            stream.Write(Encoding.UTF8.GetBytes("guessed-token\nreruvizezora://?x#y#z#w\n"));
            using var reader = new StreamReader(stream);
            Assert.Equal("no", reader.ReadLine());
        }

        Assert.Null(NextLink());
    }

    [Fact]
    public void Without_a_running_game_nothing_takes_the_link_and_a_closed_channel_leaves_no_file()
    {
        Assert.False(AppLinkChannel.TrySend(_folder, "reruvizezora://?a#b#c#d"));
        var channel = AppLinkChannel.Listen(_folder, _received.Add);
        channel.Dispose();
        Assert.False(File.Exists(Path.Combine(_folder, AppLinkChannel.FileName)));
        Assert.False(AppLinkChannel.TrySend(_folder, "reruvizezora://?a#b#c#d"));
    }
}
