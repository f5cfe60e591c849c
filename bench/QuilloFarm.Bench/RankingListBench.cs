using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of the game while the full ranking list is flung up and down (no drawing): the whole game started
/// headless against the embedded backend, the full-list popup open over <see cref="Entries"/> entries, and the
/// list kept gliding by a fresh fling whenever it slows down. The recycling list binds only the rows coming into
/// view, so a thousand entries should cost what ten do.
/// </summary>
[MemoryDiagnoser]
public class RankingListBench
{
    private string _folder = "";
    private EmbeddedServer _server = null!;
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Game.UI.TopRankingPopupCtrl _popup = null!;
    // The velocity's sign that glides toward the end of the list (normalized position 0).
    private float _towardEnd = 1;
    private bool _isGoingDown = true;

    [Params(10, 1000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillo-ranking-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _server = EmbeddedServer.StartAsync(Path.Combine(_folder, "server")).GetAwaiter().GetResult();
        _world = new World();
        var fakes = new RecordingPlatform(Path.Combine(_folder, "device"), 1, _world.Post);
        _world.Services.Set(fakes.Platform);
        _world.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(_server.BaseUrl)));
        _world.Load(GameWorld.Build);
        _host = new HeadlessHost(_world);
        _host.BeforeFrame += fakes.Device.Advance;
        _host.RunUntil(() => GameMgr.instance is { isInit: true }, 60 * 60, "the game to be set up");
        var gm = GameMgr.instance;
        gm.avatarPopupCtrl?.closeBtn?.OnClick.Invoke();
        gm.onboardingPopup?.closeBtn?.OnClick.Invoke();
        _host.Frames(120);

        // The fetched list as the ranking service leaves it after paging.
        var list = BackendMgr.instance.RankInfoList(0);
        list.Clear();
        for (var i = 0; i < Entries; i++) list.Add(new RankingInfo("p" + i, i % 9 + 1, "PLAYER" + i, i + 1, 100000 - i, "12"));
        _popup = gm.topRankingPopupCtrl!;
        _popup.Show(0);
        _host.Frames(120);
        var scroll = _popup.gridAdapter!.Scroll;
        var before = scroll.VerticalNormalizedPosition;
        scroll.Velocity = new Vector2(0, 3000);
        _host.Frames(3);
        var after = scroll.VerticalNormalizedPosition;
        if (after == before || _popup.gridAdapter.Count != Entries)
            throw new InvalidOperationException($"The full list does not glide ({before} → {after}) or does not hold {Entries} entries ({_popup.gridAdapter.Count}).");
        _towardEnd = after < before ? 1 : -1;
    }

    [Benchmark]
    public void FlingFrame()
    {
        var scroll = _popup.gridAdapter!.Scroll;
        if (MathF.Abs(scroll.Velocity.Y) < 800)
        {
            var y = scroll.VerticalNormalizedPosition;
            if (y <= 0.02f) _isGoingDown = false;
            else if (y >= 0.98f) _isGoingDown = true;
            scroll.Velocity = new Vector2(0, 9000 * (_isGoingDown ? _towardEnd : -_towardEnd));
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world.Find("DataMgr") is { } managers) _world.DestroyImmediate(managers);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
