using QuilloFarm.Desktop.Demo;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop;

/// <summary>The composition root: reads the command line, builds the world with the desktop's services, runs the window.</summary>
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

        var log = new HostLog { Verbose = options.TestMode };
        var world = new World();
        world.ExceptionCaught += e => log.Error(e.ToString());
        using (var game = new DesktopGame(world, options, log))
        {
            world.Load(DemoWorld.Build);
            game.Run();
        }
        return options.SmokeFrames != null && log.ErrorCount > 0 ? 1 : 0;
    }
}
