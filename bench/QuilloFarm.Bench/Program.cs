using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == QuilloFarm.Bench.EmptyWindow.Argument)
{
    QuilloFarm.Bench.EmptyWindow.Start(stay: args.Contains(QuilloFarm.Bench.EmptyWindow.StayArgument));
    return;
}

// The benchmarks' own assembly (the host brings the server's Program type along, so not typeof(Program)).
BenchmarkSwitcher.FromAssembly(typeof(QuilloFarm.Bench.WorldUpdateBenchmark).Assembly).Run(args);
