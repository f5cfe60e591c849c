/*
 * Checks how the desktop start deals with local files or a server it cannot use. The first test
 * calls EmbeddedServer directly; the others run QuilloFarm.dll as a process through
 * RunGameForExitAsync, with its home folders inside a TempFolder, and judge it by exit code, log,
 * screenshot and the files left behind. Files that a test prepares must be in place before the
 * process starts, since the game meets them while starting up.
 */
using System.Diagnostics;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>Damaged local files at the desktop's start: kept aside whole, and the game shows why it stops.</summary>
[Collection(ProcessTests.Name)]
public sealed class DamagedStartTests
{
    [Theory]
    [InlineData("random bytes", true)]
    [InlineData("truncated", true)]
    [InlineData("sound", false)]
    public async Task A_damaged_embedded_database_is_set_aside_with_its_journal_and_a_sound_one_stays(string how, bool damaged)
    {
        using var folder = new TempFolder();
        // Starting the server once creates a real database, and disposing it at once ends its work
        // on the file before the test reads and damages it.
        await using (await EmbeddedServer.StartAsync(folder.Path)) { }
        var file = EmbeddedServer.DatabaseFile(folder.Path);
        var sound = File.ReadAllBytes(file);
        // The sound case has no branch here, so its file stays as the server left it.
        switch (how)
        {
            case "random bytes":
                // A formula and not a random source, so each run tests the same damage: the bytes
                // begin 7, 138, 13.
                File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)(i * 131 + 7)).ToArray());
                break;
            case "truncated":
                File.WriteAllBytes(file, sound[..(sound.Length / 2)]);
                break;
        }
        // Read after the damage, because the damaged bytes are what must survive, in the file set
        // aside or, if sound, in place.
        var before = File.ReadAllBytes(file);

        var aside = EmbeddedServer.SetAsideDamagedDatabase(folder.Path, DateTime.UtcNow);

        if (!damaged)
        {
            Assert.Null(aside);
            Assert.Equal(before, File.ReadAllBytes(file));
            return;
        }
        Assert.NotNull(aside);
        // The path has to be free again, or the start below would meet the damaged file instead of
        // making a new one.
        Assert.False(File.Exists(file));
        Assert.Equal(before, File.ReadAllBytes(aside));
        // the next start begins with a new database
        await using var fresh = await EmbeddedServer.StartAsync(folder.Path);
        Assert.True(File.Exists(file));
    }

    // The game's own start in a window drawn offscreen, on its own home folders; returns its log.
    private static async Task<string> RunGameAsync(TempFolder home, params string[] args) => (await RunGameForExitAsync(home, args)).Log;

    private static async Task<(int ExitCode, string Log)> RunGameForExitAsync(TempFolder home, params string[] args)
    {
        // The program is taken from the tests' own output folder. The arguments go as a list, so a
        // path with spaces needs no quoting.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "QuilloFarm.dll"), .. args])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // These variables point into the temporary home, which keeps settings and saves apart from
        // those of the user who runs the tests.
        start.Environment["XDG_DATA_HOME"] = home["data"];
        start.Environment["XDG_CONFIG_HOME"] = home["config"];
        start.Environment["HOME"] = home.Path;
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs. If one pipe filled up with nobody reading it,
        // the game would block on its next write and the wait for its exit would not end.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        // If the game has not ended after 120 seconds, the wait is cancelled and the test fails
        // with that exception.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await game.WaitForExitAsync(wait.Token);
        return (game.ExitCode, await output + await error);
    }

    [Fact]
    public async Task A_platform_service_that_cannot_be_set_up_still_stops_the_start_with_its_error()
    {
        using var home = new TempFolder();
        // The settings folder is taken by a file: the settings, made while the window opens, cannot start.
        var config = Path.Combine(home["config"], DesktopPaths.AppFolderName);
        Directory.CreateDirectory(home["config"]);
        File.WriteAllText(config, "");

        var (exitCode, log) = await RunGameForExitAsync(home, "--smoke", "30");

        Assert.NotEqual(0, exitCode);
        Assert.Contains("System.IO.IOException", log, StringComparison.Ordinal);
        // The exit code alone would not show when the start failed; the missing smoke line shows
        // that the run did not get through its 30 frames.
        Assert.DoesNotContain("Smoke: 30 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_dead_server_shows_the_restart_message_above_the_loading_screen_in_a_real_window()
    {
        using var home = new TempFolder();
        // Port 0 lets the system choose a free port. Stopping the listener again leaves an address
        // at which nothing is listening.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var shot = home["shot.png"];

        var log = await RunGameAsync(home, "--server", $"http://127.0.0.1:{port}", "--smoke", "200", "--screenshot", shot);

        Assert.Contains("Server error", log, StringComparison.Ordinal);
        var frame = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        // both sides of the message box, beside its text, show the box's paper rather than the loading screen
        foreach (var x in new[] { 200, 880 })
        {
            // Index of the red byte of pixel (x, 960), with rows of 1080 pixels and three bytes
            // for each. For x = 200 it is (960 * 1080 + 200) * 3 = 3111000.
            var i = (960 * frame.Width + x) * 3;
            Assert.Equal((255, 249, 236), (frame.Data[i], frame.Data[i + 1], frame.Data[i + 2]));
        }
    }

    [Fact]
    public async Task A_new_install_shows_the_loading_badge_in_its_first_frame_while_the_art_is_painted()
    {
        using var home = new TempFolder();

        // The run is one frame long, so a badge that came up a frame later would miss it.
        var log = await RunGameAsync(home, "--smoke", "1");

        Assert.Contains("Loading picture shown in the first frame", log, StringComparison.Ordinal);
        Assert.Contains("Smoke: 1 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_damaged_device_id_shows_its_message_in_a_real_window_and_is_kept_aside()
    {
        using var home = new TempFolder();
        var data = Path.Combine(home["data"], DesktopPaths.AppFolderName);
        Directory.CreateDirectory(data);
        byte[] damage = [0xc3, 0x28, 0x9f, 0x80, 0x00, 0x41];
        File.WriteAllBytes(Path.Combine(data, "device-id"), damage);
        var shot = home["shot.png"];

        var log = await RunGameAsync(home, "--smoke", "30", "--screenshot", shot);

        Assert.Contains("The device identifier file is damaged", log, StringComparison.Ordinal);
        // The end of the name varies, so the search goes by pattern; Single also rules out a
        // second copy.
        var aside = Assert.Single(Directory.GetFiles(data, "device-id.corrupt-*"));
        // The copy must hold the same bytes as the damaged file, so that setting it aside loses
        // nothing.
        Assert.Equal(damage, File.ReadAllBytes(aside));
        // the message world ran its frames in the window instead of the game
        Assert.True(File.Exists(shot), log);
        Assert.Contains("Smoke: 30 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_database_the_backend_refuses_shows_why_in_a_real_window_and_is_left_as_it_was()
    {
        using var home = new TempFolder();
        var server = Path.Combine(home["data"], DesktopPaths.AppFolderName, "server");
        Directory.CreateDirectory(server);
        // an emptied database beside the site key of an installation that had players
        File.WriteAllText(Path.Combine(server, "site.key"), Convert.ToBase64String(new byte[32]));
        var database = Path.Combine(server, ServerCore.DatabaseFileName);
        // The file exists but is zero bytes long, which must not be taken for a first start that
        // has no database yet.
        File.WriteAllBytes(database, []);
        var shot = home["shot.png"];

        var log = await RunGameAsync(home, "--smoke", "30", "--screenshot", shot);

        Assert.Contains("The game backend cannot start: " + ServerCore.DatabaseFileName + " is empty", log, StringComparison.Ordinal);
        Assert.Empty(File.ReadAllBytes(database));
        // Here the start refuses without setting anything aside: unlike the damaged device
        // identifier, the database keeps its name and stays empty.
        Assert.Empty(Directory.GetFiles(server, "*.corrupt-*"));
        // the message world ran its frames in the window instead of the game
        Assert.True(File.Exists(shot), log);
        Assert.Contains("Smoke: 30 frames", log, StringComparison.Ordinal);
    }
}
