using QuilloFarm.Desktop.Audio;
using QuilloFarm.Desktop.Demo;
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop;

/// <summary>The entry point: reads the command line and runs the host with what it should show.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ArtSheetDirectory != null) return ArtSheetCommand.Run(options.ArtSheetDirectory, DesktopPaths.ForCurrentUser());

        // Must happen before the first sound: the sound library reads its output choice once.
        var silent = SoundDeviceProbe.PrepareEnvironment();
        var log = new DesktopLog();
        if (silent) log.Log("No sound device found: sound goes to the null output.");
        if (DrawOffscreenWithoutDisplay()) log.Log("No display: drawing offscreen.");

        // Until the game's world exists, the host shows its demo world.
        var paths = DesktopPaths.ForCurrentUser();
        var layout = options.UiDemo
            ? Game.UI.UiDemoWorld.Build
            : DemoWorld.Layout(DemoWorld.TryLoadArt(Path.Combine(paths.DataFolder, "art-cache"), log));
        using (var host = new DesktopHost(options, log, DemoWorld.Clips(), paths))
            host.Run(layout);
        return options.SmokeFrames != null && log.ErrorCount > 0 ? 1 : 0;
    }

    // Without a display the window library would try every windowing system first, with errors on the way.
    private static bool DrawOffscreenWithoutDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        return true;
    }
}
