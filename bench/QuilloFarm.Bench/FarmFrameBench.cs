using BenchmarkDotNet.Attributes;
using QuilloFarm.Art;
using QuilloFarm.Desktop;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench;

/// <summary>
/// One frame of the game on the farm screen: the world's update (<see cref="FarmFrame"/>) and the renderer's CPU side
/// of drawing it (<see cref="FarmDrawList"/>; the GPU's part is not here), the text measured as the window measures it.
/// The whole game world is started headless through its real start-up against the embedded backend, with the first
/// fields dug and growing so their timers and gauges run. Steady play should allocate nothing in either.
/// <para><c>Lively</c> false is the farm as it stood before it came to life: no art clips, the character standing,
/// no animals, clouds and birds still. True: the game's own art and clips, the character walking its grid in
/// sunglasses, all six animals visiting, clouds drifting and birds flying.</para>
/// </summary>
[MemoryDiagnoser]
public class FarmFrameBench
{
    private FarmWorld _farm = null!;
    private World _world = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly BatchOrder _order = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _ordered = new();

    [Params(false, true)]
    public bool Lively { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _farm = FarmWorld.Start(Lively);
        _world = _farm.World;
    }

    [GlobalCleanup]
    public void Cleanup() => _farm.Dispose();

    [Benchmark]
    public void FarmFrame() => _world.RunFrame(1.0 / 60);

    /// <summary>The renderer's CPU side of the same frame: the draw list in the one draw order, grouped by texture.</summary>
    [Benchmark]
    public int FarmDrawList()
    {
        _builder.Build(_world, 1080, 1920, _commands, _world.Clock.UnscaledTime);
        _order.Reorder(_commands, _ordered);
        return _ordered.Count;
    }
}

/// <summary>The whole game world on the farm, started headless against the embedded backend (see <see cref="FarmFrameBench"/>).</summary>
public sealed class FarmWorld : IDisposable
{
    private string _folder = "";
    private EmbeddedServer _server = null!;

    public World World { get; private set; } = null!;

    /// <summary>The game's text measurer, when a font was found.</summary>
    public FontTextMeasurer? Text { get; private set; }

    public static FarmWorld Start(bool lively)
    {
        var farm = new FarmWorld();
        farm.Setup(lively);
        return farm;
    }

    private void Setup(bool lively)
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillo-farm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _server = EmbeddedServer.StartAsync(Path.Combine(_folder, "server")).GetAwaiter().GetResult();
        var world = World = new World();
        // The game's own text measurer (it keeps the lines it wrapped), as the window has it.
        if (FontLibrary.Load(new QuilloFarm.Desktop.Services.DesktopLog(TextWriter.Null)) is { } fonts)
            world.Services.Set<ITextMeasurer>(Text = new FontTextMeasurer(fonts));
        var fakes = new RecordingPlatform(Path.Combine(_folder, "device"), 1, world.Post);
        world.Services.Set(fakes.Platform);
        world.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(_server.BaseUrl)));
        if (lively)
        {
            // The art cache is kept between runs, so only the first run paints.
            var art = ArtLibrary.Load(Path.Combine(Path.GetTempPath(), "quillo-farm-bench-art"), GameArt.Create(), withSounds: false);
            GameArtServices.Set(world, art);
        }
        world.Load(GameWorld.Build);
        var host = new HeadlessHost(world);
        host.BeforeFrame += fakes.Device.Advance;
        // The backend answers in real time and its sign-in no longer holds a frame: while the game starts, each frame
        // leaves it a moment, or thousands of frames pass before the first answer.
        host.BeforeFrame += GiveBackendTime;
        host.RunUntil(() => GameMgr.instance is { isInit: true }, 60 * 60, "the game to be set up");
        // Past the splash cards, the intro's prompt, the welcome and the look choice; the tutorial is left out, and
        // the day's notices are closed whenever they open.
        var gm = GameMgr.instance;
        host.RunUntil(() => IntroPass.ThroughStart(gm), 60 * 120, "the start to be passed");
        for (var i = 0; i < 120; i++)
        {
            IntroPass.CloseNotices(gm);
            host.Frame();
        }
        host.Frames(60);
        foreach (var field in gm._fieldCtrl.Take(2)) field.Touch();
        host.Frames(120);
        if (lively) Enliven(gm);
        else Quieten(gm);
        // Past the first steps, walks and arrivals, into steady play.
        host.Frames(60 * 20);
        host.BeforeFrame -= GiveBackendTime;
        if (lively)
        {
            var walked = 0;
            for (var i = 0; i < 600; i++)
            {
                host.Frame();
                if (gm.quilloCtrl!.isWalking) walked++;
            }
            var visiting = gm._petList.Count(p => p.GameObject.ActiveSelf);
            if (visiting != 6 || walked == 0 || gm.quilloCtrl?.anim == null)
                throw new InvalidOperationException($"The farm is not lively: {visiting} animals, walking {walked} of 600 frames.");
        }
    }

    private static void GiveBackendTime(TimeSpan frame) => Thread.Sleep(1);

    private static void Enliven(GameMgr gm)
    {
        gm.avatarPopupCtrl?.SetSunglasses(1);
        // All six stay for the whole run (the level would bring at most four, and they would leave within minutes).
        var lines = CsvReader.ResourceText(ChartNames.Animal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var stay = Array.IndexOf(lines[0].Trim().Split(','), "StayTime");
        var rows = lines.Skip(1).Select(l => string.Join(',', l.Trim().Split(',').Select((v, i) => i == stay ? "1000000" : v)));
        DataMgr.instance.LoadTableText(ChartNames.Animal, lines[0].Trim() + "\n" + string.Join("\n", rows) + "\n");
        var pets = DataMgr.instance._petInfo;
        var gates = gm._wayPoint.FindAll(w => w.isBlock);
        for (var i = 0; i < gm._petList.Count && i < pets.Count; i++)
        {
            var pet = gm._petList[i];
            // An early visitor starts over with the long stay.
            pet.GameObject.SetActive(false);
            pet.currentWayPoint = null;
            pet.Set(pets[i]);
            pet.Walk(gates[i % gates.Count], false);
            pet.StartFindWay(0);
        }
        foreach (var bird in gm._birds) bird.SetActive(true);
    }

    // The farm before: the character stands, no animal visits, the sky stands still.
    private static void Quieten(GameMgr gm)
    {
        if (gm.quilloCtrl is { } quillo) quillo.Enabled = false;
        gm.quilloCtrl?.GameObject.SetActive(false);
        foreach (var pet in gm._petList) pet.GameObject.SetActive(false);
        gm.isWaitMakePet = true; // holds back the arrivals
        foreach (var cloud in gm.World.FindAll<CloudCtrl>()) cloud.Enabled = false;
        foreach (var bird in gm._birds) bird.SetActive(false);
    }

    public void Dispose()
    {
        if (World.Find("DataMgr") is { } managers) World.DestroyImmediate(managers);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
