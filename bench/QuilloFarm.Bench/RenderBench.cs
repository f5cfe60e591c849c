using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using Texture = QuilloFarm.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of <see cref="Sprites"/> sprites cut from one atlas, drawn into the 1080 × 1920 frame by the host's
/// renderer (walking the world, sorting, batching) against a raw sprite batch given the same rectangles already in
/// order. The ratio column is the renderer's overhead; the goal is at most 1.2. Each frame ends with a one-pixel read
/// back, so the time includes the GPU's work (llvmpipe on a machine without a GPU). The draw calls of both are
/// printed once at set-up.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class RenderBench
{
    private BenchGame _game = null!;
    private GraphicsDevice _device = null!;
    private SpriteBatch _batch = null!;
    private FrameRenderer _renderer = null!;
    private RenderTarget2D _rawTarget = null!;
    private Texture2D _rawTexture = null!;
    private World _world = null!;
    private readonly XnaColor[] _pixel = new XnaColor[1];
    private List<DrawCommand> _commands = null!;

    [Params(100, 500)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // No display on a build machine: draw offscreen. The graphics library reads this natively, once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        _game = new BenchGame();
        _game.RunOneFrame();
        _device = _game.GraphicsDevice;
        _batch = new SpriteBatch(_device);
        _renderer = new FrameRenderer(_device, text: null);

        var atlas = MakeAtlas();
        _world = new World();
        _world.Create("Main Camera").AddComponent(new Camera());
        var random = new Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var go = _world.Create("s" + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 18 - 9, 0);
            go.AddComponent(new SpriteRenderer { Sprite = atlas[random.Next(atlas.Count)], SortingOrder = random.Next(20), FlipX = random.Next(2) == 0 });
        }
        _world.RunFrame(1.0 / 60);

        // The raw batch gets exactly what the renderer would draw, in the same order.
        _commands = new List<DrawCommand>();
        new DrawListBuilder().Build(_world, 1080, 1920, _commands);
        _rawTarget = new RenderTarget2D(_device, 1080, 1920);
        _rawTexture = _renderer.Textures.Get(atlas[0].Texture);

        OurRenderer();
        var ours = _renderer.DrawCalls;
        var before = _device.Metrics.DrawCount;
        RawSpriteBatch();
        Console.WriteLine($"// {Sprites} sprites: draw calls per frame: renderer {ours}, raw sprite batch {_device.Metrics.DrawCount - before}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _rawTarget.Dispose();
        _batch.Dispose();
        _game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawSpriteBatch()
    {
        _device.SetRenderTarget(_rawTarget);
        _device.Clear(XnaColor.CornflowerBlue);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var c in _commands)
        {
            var s = c.Source;
            var src = new XnaRectangle((int)s.X, (int)s.Y, (int)s.Width, (int)s.Height);
            _batch.Draw(_rawTexture, new XnaVector2(c.Destination.X, c.Destination.Y), src, c.Color, 0, XnaVector2.Zero,
                new XnaVector2(c.Destination.Width / src.Width, c.Destination.Height / src.Height), c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
        }
        _batch.End();
        _device.SetRenderTarget(null);
        _rawTarget.GetData(0, new XnaRectangle(0, 0, 1, 1), _pixel, 0, 1);
    }

    [Benchmark]
    public void OurRenderer()
    {
        _renderer.RenderWorld(_world, 1080, 1920);
        _renderer.Target!.GetData(0, new XnaRectangle(0, 0, 1, 1), _pixel, 0, 1);
    }

    private static List<Sprite> MakeAtlas()
    {
        const int size = 512, cell = 128;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                var inside = (x % cell - cell / 2) * (x % cell - cell / 2) + (y % cell - cell / 2) * (y % cell - cell / 2) < 50 * 50;
                var a = (byte)(inside ? 255 : 0);
                pixels[i] = (byte)(x * a / size);
                pixels[i + 1] = (byte)(y * a / size);
                pixels[i + 2] = (byte)(a / 2);
                pixels[i + 3] = a;
            }
        var texture = new Texture("bench_atlas", size, size, pixels);
        var sprites = new List<Sprite>();
        for (var j = 0; j < size / cell; j++)
            for (var i = 0; i < size / cell; i++)
                sprites.Add(new Sprite($"c{i}{j}", texture, new RectInt(i * cell, j * cell, cell, cell), new Vector2(0.5f, 0.5f)));
        return sprites;
    }

    private sealed class BenchGame : Microsoft.Xna.Framework.Game
    {
        public BenchGame()
        {
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = false };
        }
    }
}
