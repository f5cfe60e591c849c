using BenchmarkDotNet.Attributes;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of the game's update on the farm screen (no drawing): the whole game world started headless through its
/// real start-up against the embedded backend, with the first fields dug and growing so their timers and gauges run.
/// </summary>
[MemoryDiagnoser]
public class FarmFrameBench
{
    private string _folder = "";
    private EmbeddedServer _server = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillo-farm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _server = EmbeddedServer.StartAsync(Path.Combine(_folder, "server")).GetAwaiter().GetResult();
        _world = new World();
        var fakes = new RecordingPlatform(Path.Combine(_folder, "device"), 1, _world.Post);
        _world.Services.Set(fakes.Platform);
        _world.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(_server.BaseUrl)));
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
}
