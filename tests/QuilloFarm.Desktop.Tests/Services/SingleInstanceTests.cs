/*
 * Tests the hold that one running game keeps on its data folder. The first test takes, refuses and
 * releases the hold inside one process. The second holds the folder from the test process and
 * starts the real game on it, which must exit with its own code and message.
 */
using System.Diagnostics;
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>One game per data folder: a second start on the same saves says why it stops and changes nothing.</summary>
[Collection(ProcessTests.Name)]
public sealed class SingleInstanceTests
{
    [Fact]
    public void The_folder_is_held_until_the_first_game_lets_go_and_other_folders_are_free()
    {
        using var one = new TempFolder();
        using var other = new TempFolder();

        var first = SingleInstance.TryAcquire(one.Path);
        Assert.NotNull(first);
        // Refused even though the same process holds the folder, so the hold is not merely one per
        // process.
        Assert.Null(SingleInstance.TryAcquire(one.Path));
        using (var elsewhere = SingleInstance.TryAcquire(other.Path)) Assert.NotNull(elsewhere);

        // Letting go must come first; only then can the same folder be taken again.
        first.Dispose();
        using var again = SingleInstance.TryAcquire(one.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task A_second_start_on_the_same_data_folder_says_why_it_stops()
    {
        using var home = new TempFolder();
        // Has to be the folder the game works out for itself from XDG_DATA_HOME below, or the two
        // would not compete.
        var data = Path.Combine(home["data"], DesktopPaths.AppFolderName);
        using var running = SingleInstance.TryAcquire(data);
        Assert.NotNull(running);

        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "QuilloFarm.dll")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_DATA_HOME"] = home["data"];
        start.Environment["XDG_CONFIG_HOME"] = home["config"];
        start.Environment["HOME"] = home.Path;
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        using var second = Process.Start(start)!;
        // Reading starts before the wait, so a long error text cannot fill the pipe and keep the
        // game from exiting.
        var error = second.StandardError.ReadToEndAsync();
        // A game that wrongly keeps running fails the test after a minute instead of hanging it.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await second.WaitForExitAsync(wait.Token);

        Assert.Equal(Program.AlreadyRunningExitCode, second.ExitCode);
        Assert.Contains("already running", await error, StringComparison.Ordinal);
        // it stopped before touching the saves: no server folder, no settings
        Assert.False(Directory.Exists(Path.Combine(data, "server")));
        Assert.False(Directory.Exists(home["config"]));
    }
}
