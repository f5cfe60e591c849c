using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Bench;

/// <summary>
/// The CPU side of the host's renderer alone (no GPU): reading a world of <see cref="Sprites"/> sprites into the
/// frame's draw list in the one draw order, then grouping it by texture. This is what the renderer adds on top of a
/// raw sprite batch, measured without the GPU's noise.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DrawListBench
{
    private readonly DrawListBuilder _builder = new();
    private readonly BatchOrder _order = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _ordered = new();
    private World _world = null!;

    [Params(100, 500)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var textures = Enumerable.Range(0, 4).Select(i => Texture.Solid("t" + i, Color.White)).ToArray();
        _world = new World();
        _world.Create("Main Camera").AddComponent(new Camera());
        var random = new Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var go = _world.Create("s" + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 18 - 9, 0);
            go.Transform.LocalScale = new Vector3(50, 50, 1);
            go.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture(textures[random.Next(4)]), SortingOrder = random.Next(20) });
        }
        _world.RunFrame(1.0 / 60);
    }

    [Benchmark]
    public int BuildAndGroup()
    {
        _builder.Build(_world, 1080, 1920, _commands);
        _order.Reorder(_commands, _ordered);
        return _ordered.Count;
    }
}
