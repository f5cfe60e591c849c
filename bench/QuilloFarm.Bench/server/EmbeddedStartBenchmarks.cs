/*
 * Times starting and then disposing an in-process server, once on a folder no run has used and
 * once on a folder that setup has already started a server on. Both benchmarks await the same
 * helper, so each figure includes the shutdown. All the folders sit under one root, which cleanup
 * deletes whole.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench.Server;

/// <summary>How long the game waits for its in-process server: a fresh install (publishing every chart) and a restart.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class EmbeddedStartBenchmarks
{
    string _root = "";
    string _existing = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
        _existing = Path.Combine(_root, "existing");
        StartAndStop(_existing).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    static async Task StartAndStop(string folder)
    {
        await using var server = await EmbeddedServer.StartAsync(folder);
    }

    /// <summary>
    /// A new GUID on each call keeps one start from finding the data of an earlier one.
    /// </summary>
    [Benchmark]
    public Task Start_fresh_install() => StartAndStop(Path.Combine(_root, Guid.NewGuid().ToString("N")));

    [Benchmark]
    public Task Start_existing_data() => StartAndStop(_existing);
}
