using BenchmarkDotNet.Attributes;
using QuilloFarm.Art;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of the game on the farm screen, with the game's own art: the world's update alone, and the renderer's CPU
/// side (the draw list in the one draw order, grouped by texture) that the GPU then draws. The whole game world is
/// started headless through its real start-up against the embedded backend, with the first fields dug and growing so
/// their timers and gauges run. Both should allocate nothing in steady play.
/// </summary>
[MemoryDiagnoser]
public class FarmFrameBench
{
    private string _folder = "";
    private EmbeddedServer _server = null!;
    private World _world = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly BatchOrder _order = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _ordered = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillo-farm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _server = EmbeddedServer.StartAsync(Path.Combine(_folder, "server")).GetAwaiter().GetResult();
        _world = new World();
        // The game's own text measurer (it keeps the lines it wrapped), as the window has it.
        if (FontLibrary.Load(new QuilloFarm.Desktop.Services.DesktopLog(TextWriter.Null)) is { } fonts)
            _world.Services.Set<ITextMeasurer>(new FontTextMeasurer(fonts));
        var fakes = new RecordingPlatform(Path.Combine(_folder, "device"), 1, _world.Post);
        _world.Services.Set(fakes.Platform);
        _world.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(_server.BaseUrl)));
        var art = ArtLibrary.Load(Path.Combine(_folder, "art-cache"));
        _world.Services.Set(new GameAtlases
        {
            ui_sa = art.GetAtlas(GameArt.Ui), seq_sa = art.GetAtlas(GameArt.Seq), bg_sa = art.GetAtlas(GameArt.Bg), other_sa = art.GetAtlas(GameArt.Other),
        });
        _world.Load(GameWorld.Build);
        var host = new HeadlessHost(_world);
        host.BeforeFrame += fakes.Device.Advance;
        host.RunUntil(() => GameMgr.instance is { isInit: true }, 60 * 60, "the game to be set up");
        // Leave the look choice and the onboarding behind, and let the two open fields start growing.
        var gm = GameMgr.instance;
        gm.avatarPopupCtrl?.closeBtn?.OnClick.Invoke();
        gm.onboardingPopup?.closeBtn?.OnClick.Invoke();
        host.Frames(60);
        foreach (var field in gm._fieldCtrl.Take(2)) field.Touch();
        host.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world.Find("DataMgr") is { } managers) _world.DestroyImmediate(managers);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void FarmFrame() => _world.RunFrame(1.0 / 60);

    [Benchmark]
    public int FarmDrawList()
    {
        _builder.Build(_world, 1080, 1920, _commands, _world.Clock.UnscaledTime);
        _order.Reorder(_commands, _ordered);
        return _ordered.Count;
    }
}
