using System.Collections;
using BenchmarkDotNet.Attributes;
using QuilloFarm.Engine;

namespace QuilloFarm.Bench;

/// <summary>
/// Update cost of a world of <see cref="ObjectCount"/> objects, each running an endless back-and-forth tween and a
/// routine that waits a frame forever. The result is per object per frame (one frame per invocation, spread over the
/// objects).
/// </summary>
[MemoryDiagnoser]
public class WorldUpdateBenchmark
{
    private const int ObjectCount = 500;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Load(w =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                var go = w.Create("obj " + i);
                go.Transform.LocalPosition = new System.Numerics.Vector3(i * 0.01f, 0, 0);
                go.AddComponent<Ticker>();
                go.Transform.TweenLocalMoveY(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        });
        _world.RunFrame(1.0 / 60);
    }

    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public void RunFrame() => _world.RunFrame(1.0 / 60);

    private sealed class Ticker : Component
    {
        protected override void Start() => StartRoutine(Forever());

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }
}
