using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuilloFarm.Engine;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of a world where every object plays a looping 8-frame clip with an event, half of them also driven by
/// an int parameter through transitions from any state. Divide by <see cref="Objects"/> for the cost per animator.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private World _world = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var texture = Texture.Solid("bench", Color.White);
        AnimationClip Clip(string name) => new AnimationClip(name,
            Enumerable.Range(0, 8).Select(i => (Sprite?)new Sprite($"{name}{i}", texture, new RectInt(0, 0, 1, 1), new Vector2(0.5f))).ToArray(), 12f)
            .WithEvent(4, nameof(EventSink.Step));

        var controller = new AnimatorController("bench").AddInt("status");
        for (var i = 0; i < 4; i++)
        {
            controller.AddState("s" + i, Clip("c" + i));
            controller.AddAnyStateTransition("s" + i).When("status", AnimatorConditionMode.Equals, i);
        }

        _world = new World();
        for (var i = 0; i < Objects; i++)
        {
            var go = _world.Create("a" + i);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<EventSink>();
            var animator = go.AddComponent(new Animator { Controller = i % 2 == 0 ? controller : new AnimatorOverrideController(controller) });
            animator.SetInteger("status", i % 4);
        }
        for (var i = 0; i < 60; i++) _world.RunFrame(1.0 / 60);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(1.0 / 60);

    public sealed class EventSink : Component
    {
        public int steps;

        public void Step() => steps++;
    }
}
