using BenchmarkDotNet.Running;

// The benchmarks' own assembly (the host brings the server's Program type along, so not typeof(Program)).
BenchmarkSwitcher.FromAssembly(typeof(QuilloFarm.Bench.WorldUpdateBenchmark).Assembly).Run(args);
