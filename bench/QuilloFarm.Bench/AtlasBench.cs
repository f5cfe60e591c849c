using BenchmarkDotNet.Attributes;
using QuilloFarm.Art;

namespace QuilloFarm.Bench;

/// <summary>
/// The game's four atlases at start-up: painted and packed into an empty cache folder (a first start), against
/// read back from a filled one (every later start). Sounds are left out; they are synthesized either way.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class AtlasBench
{
    private readonly ArtContent _content = GameArt.Create();
    private string _warm = null!;
    private string _cold = null!;

    [GlobalSetup]
    public void Setup()
    {
        _warm = Path.Combine(Path.GetTempPath(), "quillo-bench-warm-" + Guid.NewGuid().ToString("N"));
        ArtLibrary.Load(_warm, _content, withSounds: false);
    }

    [IterationSetup(Target = nameof(Cold))]
    public void EmptyFolder() => _cold = Path.Combine(Path.GetTempPath(), "quillo-bench-cold-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup(Target = nameof(Cold))]
    public void RemoveFolder() => Directory.Delete(_cold, true);

    [Benchmark(Baseline = true)]
    public ArtLibrary Cold() => ArtLibrary.Load(_cold, _content, withSounds: false);

    [Benchmark]
    public ArtLibrary Cached() => ArtLibrary.Load(_warm, _content, withSounds: false);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_warm, true);
}
