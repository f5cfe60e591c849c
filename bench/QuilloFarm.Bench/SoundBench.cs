using BenchmarkDotNet.Attributes;
using QuilloFarm.Art.Sound;

namespace QuilloFarm.Bench;

/// <summary>Synthesizing every sound the game names (the 38-second tune and the effects), as done at each start.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class SoundBench
{
    [Benchmark]
    public int SynthesizeAll() => SoundBank.Create().Count;
}
