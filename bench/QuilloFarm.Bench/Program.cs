/*
 * Picks what one run of the bench program does from its first argument. A recognised mode runs its
 * own tool and returns, so BenchmarkDotNet never sees those arguments; everything else falls
 * through to the switcher, which parses the full command line.
 */
using BenchmarkDotNet.Running;

// StartupBench launches this same program with this argument to time an empty window.
if (args.Length > 0 && args[0] == QuilloFarm.Bench.EmptyWindow.Argument)
{
    QuilloFarm.Bench.EmptyWindow.Start(stay: args.Contains(QuilloFarm.Bench.EmptyWindow.StayArgument));
    return;
}

// Without a frame count this falls through to the switcher; any second word but "lively" means
// quiet.
if (args.Length > 2 && args[0] == QuilloFarm.Bench.AllocTrace.Argument)
{
    QuilloFarm.Bench.AllocTrace.Run(args[1] == "lively", int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), drawn: args.Contains("drawn"));
    return;
}

if (args.Length > 0 && args[0] == "write-path")
{
    QuilloFarm.Bench.Server.WritePathLoad.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4, 10_000);
    return;
}

if (args.Length > 0 && args[0] == QuilloFarm.Bench.Server.ScorePathLoad.Argument)
{
    // Counts are comma-separated without spaces needed: "500,2000" gives two, parsed alike under
    // any system locale.
    QuilloFarm.Bench.Server.ScorePathLoad.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4,
        args.Length > 2 ? args[2].Split(',').Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)) : [10_000, 1_000_000]);
    return;
}

if (args.Length > 0 && args[0] == QuilloFarm.Bench.Server.ClusterLoad.Argument)
{
    QuilloFarm.Bench.Server.ClusterLoad.Run(args);
    return;
}

if (args.Length > 0 && args[0] == QuilloFarm.Bench.Server.ServerLoad.Argument)
{
    QuilloFarm.Bench.Server.ServerLoad.Run(args);
    return;
}

if (args.Length > 0 && args[0] == QuilloFarm.Bench.StartupPairs.Argument)
{
    QuilloFarm.Bench.StartupPairs.Run(args);
    return;
}

// The benchmarks' own assembly (the host brings the server's Program type along, so not typeof(Program)).
BenchmarkSwitcher.FromAssembly(typeof(QuilloFarm.Bench.WorldUpdateBenchmark).Assembly).Run(args);
