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
/// One whole frame drawn into the 1080 × 1920 frame by the host's renderer (walking the world, sorting, batching)
/// against a raw sprite batch given the same steps already in order (the same textures, rectangles and text lines).
/// The ratio column is the renderer's overhead; the goal is at most 1.2. <see cref="Scene"/> is 100 or 500 sprites
/// cut from one atlas, or "farm": the game's farm in play with its own art, animals and texts. Nothing is read back,
/// so the time is the CPU's side of submitting the frame (a software rasterizer works on in its own threads). The
/// draw calls of both are printed once at set-up; the renderer draws each frame whole here (an unchanged frame would
/// otherwise draw nothing).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MemoryDiagnoser]
public class RenderBench
{
    private BenchGame _game = null!;
    private GraphicsDevice _device = null!;
    private SpriteBatch _batch = null!;
    private FrameRenderer _renderer = null!;
    private RenderTarget2D _rawTarget = null!;
    private World _world = null!;
    private List<DrawCommand> _commands = null!;
    private Texture2D?[] _gpu = null!;
    private FarmWorld? _farm;
    private QuilloFarm.Desktop.Text.FontTextMeasurer? _text;

    [Params("100", "500", "farm")]
    public string Scene { get; set; } = "100";

    [GlobalSetup]
    public void Setup()
    {
        // No display on a build machine: draw offscreen. The graphics library reads this natively, once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        _game = new BenchGame();
        _game.RunOneFrame();
        _device = _game.GraphicsDevice;
        _batch = new SpriteBatch(_device);

        if (Scene == "farm")
        {
            _farm = FarmWorld.Start(lively: true);
            _world = _farm.World;
            _text = _farm.Text;
        }
        else
        {
            var atlas = MakeAtlas();
            _world = new World();
            _world.Create("Main Camera").AddComponent(new Camera());
            var random = new Random(7);
            for (var i = 0; i < int.Parse(Scene, System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                var go = _world.Create("s" + i);
                go.Transform.Position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 18 - 9, 0);
                go.AddComponent(new SpriteRenderer { Sprite = atlas[random.Next(atlas.Count)], SortingOrder = random.Next(20), FlipX = random.Next(2) == 0 });
            }
            _world.RunFrame(1.0 / 60);
        }
        _renderer = new FrameRenderer(_device, _text) { Incremental = false };

        // The raw batch gets exactly what the renderer draws, in the same order.
        var built = new List<DrawCommand>();
        new DrawListBuilder().Build(_world, 1080, 1920, built, _world.Clock.UnscaledTime);
        _commands = new List<DrawCommand>();
        new BatchOrder().Reorder(built, _commands);
        _gpu = _commands.Select(c => c.Texture is { } t ? _renderer.Textures.Get(t) : null).ToArray();
        _rawTarget = new RenderTarget2D(_device, 1080, 1920, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

        OurRenderer();
        var ours = _renderer.DrawCalls;
        var before = _device.Metrics.DrawCount;
        RawSpriteBatch();
        Console.WriteLine($"// {Scene}: {_commands.Count} steps, draw calls per frame: renderer {ours}, raw sprite batch {_device.Metrics.DrawCount - before}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _rawTarget.Dispose();
        _batch.Dispose();
        _farm?.Dispose();
        _game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawSpriteBatch()
    {
        _device.SetRenderTarget(_rawTarget);
        _device.Clear(XnaColor.CornflowerBlue);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Kind == DrawKind.Text)
            {
                _text?.FontFor(c.FontSize).DrawText(_batch, c.Text, new XnaVector2(c.Destination.X, c.Destination.Y), c.Color, scale: new XnaVector2(c.Scale));
                continue;
            }
            if (c.Kind != DrawKind.Quad) continue;
            var s = c.Source;
            var src = new XnaRectangle((int)s.X, (int)s.Y, Math.Max(1, (int)s.Width), Math.Max(1, (int)s.Height));
            var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
            _batch.Draw(_gpu[i]!, new XnaVector2(c.Destination.X, c.Destination.Y), src, c.Color, 0, XnaVector2.Zero,
                new XnaVector2(c.Destination.Width / src.Width, c.Destination.Height / src.Height), effects, 0);
        }
        _batch.End();
        _device.SetRenderTarget(null);
    }

    [Benchmark]
    public void OurRenderer() => _renderer.RenderWorld(_world, 1080, 1920);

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

    internal sealed class BenchGame : Microsoft.Xna.Framework.Game
    {
        public BenchGame()
        {
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = false };
        }
    }
}
