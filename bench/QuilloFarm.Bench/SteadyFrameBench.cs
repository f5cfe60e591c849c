using BenchmarkDotNet.Attributes;
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Bench;

/// <summary>
/// Steady play on the farm as the window runs it: <see cref="Frames"/> whole frames, each the world's update, the
/// renderer's draw list and its drawing into the frame at the window's size (offscreen, on whatever GPU the machine
/// has), and the copy into the window. The Allocated column is the bytes a frame leaves the collector; steady play
/// should leave none. The farm is <see cref="FarmFrameBench"/>'s, quiet or lively.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SteadyFrameBench
{
    private const int Frames = 600;
    private SteadyFarm _farm = null!;

    [Params(false, true)]
    public bool Lively { get; set; }

    [GlobalSetup]
    public void Setup() => _farm = SteadyFarm.Start(Lively);

    [GlobalCleanup]
    public void Cleanup() => _farm.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrames()
    {
        for (var i = 0; i < Frames; i++) _farm.Frame();
    }
}

/// <summary>The farm of <see cref="FarmWorld"/> drawn by the host's renderer into an offscreen window of 540 × 960.</summary>
public sealed class SteadyFarm : IDisposable
{
    private const int WindowWidth = 540, WindowHeight = 960;
    private RenderBench.BenchGame _game = null!;
    private FarmWorld _farm = null!;
    private FrameRenderer _renderer = null!;
    private FrameLayout _layout;

    public World World => _farm.World;

    public static SteadyFarm Start(bool lively)
    {
        var farm = new SteadyFarm();
        // No display on a build machine: draw offscreen. The graphics library reads this natively, once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        farm._game = new RenderBench.BenchGame();
        farm._game.RunOneFrame();
        farm._farm = FarmWorld.Start(lively);
        farm._renderer = new FrameRenderer(farm._game.GraphicsDevice, farm._farm.Text);
        farm._layout = FrameLayout.For(WindowWidth, WindowHeight, FrameLayout.GameAspect);
        var layout = farm._layout;
        var renderer = farm._renderer;
        farm.World.Draw = w => renderer.RenderWorld(w, layout.FrameWidth, layout.FrameHeight, layout.DrawScale);
        // Past the first drawings: every picture uploaded, the backdrop settled.
        for (var i = 0; i < 120; i++) farm.Frame();
        return farm;
    }

    /// <summary>One frame as the window runs it: the world's update and drawing, then the copy into the window.</summary>
    public void Frame()
    {
        World.RunFrame(1.0 / 60);
        if (_renderer.HasNewFrame) _renderer.Present(_layout);
    }

    public void Dispose()
    {
        World.Draw = null;
        _renderer.Dispose();
        _farm.Dispose();
        _game.Dispose();
    }
}
