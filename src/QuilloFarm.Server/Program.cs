using Microsoft.Extensions.Configuration;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Operator;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin") return AdminCli.Run(args[1..], Console.Out, Console.Error);

        var config = new ConfigurationBuilder().AddEnvironmentVariables("QUILLOFARM_").AddCommandLine(args).Build();
        var settings = ServerSettings.FromConfiguration(config);
        // Loopback unless the operator names other addresses with --urls.
        var urls = config["urls"] ?? "http://127.0.0.1:5080";
        try
        {
            var app = ServerApp.Build(settings, args, urls);
            app.Run();
            return 0;
        }
        catch (StoreOpenException e)
        {
            // One line the operator can act on, not a stack trace.
            Console.Error.WriteLine("quillofarm-server: cannot start: " + e.Message);
            return 1;
        }
    }
}
