using System.Diagnostics;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Tests.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests;

/// <summary>
/// The whole game, headless: the real layout on the recording platform, started through the real start-up chain
/// against the real backend on loopback (its own SQLite file). Helpers touch world objects and UI elements the way
/// a finger would.
/// </summary>
internal sealed class TestGame : IAsyncDisposable
{
    private TestGame(TestWorld t, BackendServer server)
    {
        T = t;
        Server = server;
    }

    public TestWorld T { get; }
    public BackendServer Server { get; }
    public World World => T.World;
    public HeadlessHost Host => T.Host;
    public RecordingPlatform Fakes => T.Fakes;
    public GameMgr Gm => GameMgr.instance;
    public BackendMgr Backend => BackendMgr.instance;
    public UserData User => Backend.user!;

    /// <summary>The web account the game was started with, if any.</summary>
    public WebMember? member;

    /// <summary>A device that has never run the game, against an empty server, on a screen of the given size.</summary>
    /// <param name="serverUrl">Where the game looks for its backend instead of the test's server.</param>
    /// <param name="wait">Whether to wait for the game to be set up.</param>
    public static async Task<TestGame> StartNewDeviceAsync(int width = 1080, int height = 1920, Action<RecordingPlatform>? prepare = null,
        bool isTestMode = false, string? serverUrl = null, bool wait = true, Func<BackendServer, Task>? serverSetUp = null, bool animated = false,
        Func<string, Task<string>>? route = null)
    {
        var server = await BackendServer.StartAsync();
        if (serverSetUp != null) await serverSetUp(server);
        // A relay in front of the server (a fault proxy) gives the address the game uses instead.
        if (route != null) serverUrl = await route(server.Url);
        var game = new TestGame(new TestWorld(PersistentLayout.Effects.Concat(PersistentLayout.Music)), server);
        game.World.Screen = new ScreenInfo(width, height);
        game.World.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(serverUrl ?? server.Url), isTestMode));
        game.Fakes.App.ReloadRequested += game.World.Reload;
        prepare?.Invoke(game.Fakes);
        // The character's stand-in clips, so that it plays its actions and is busy while they run.
        if (animated) game.World.Services.Set(Farm.CharacterClips.Create());
        game.World.Load(GameWorld.Build);
        if (wait) game.WaitForGame();
        return game;
    }

    /// <summary>
    /// A returning player: a first session that chose its look and went through the tutorial to the first save, then
    /// the game started again. The farm is open and nothing covers it.
    /// </summary>
    /// <param name="passIntro">Whether to go through the restart's intro (and close its notices) before returning.</param>
    /// <param name="lessonsSeen">Whether the player has had every side lesson already, so none comes over the feature tried.</param>
    public static async Task<TestGame> StartOnFarmAsync(int width = 1080, int height = 1920, bool animated = false, Func<string, Task<string>>? route = null,
        bool passIntro = true, bool lessonsSeen = true)
    {
        var game = await StartNewDeviceAsync(width, height, animated: animated, route: route);
        game.Close(game.Gm.avatarPopupCtrl!);
        game.Close(game.Gm.onboardingPopup!);
        game.SkipTutorial();
        if (lessonsSeen)
        {
            DataMgr.instance._completeTutorialStep.AddRange(TutorialCtrl.SideLessonSteps);
            DataMgr.instance.SaveCompleteTutorialStep();
        }
        game.Restart(passIntro);
        return game;
    }

    /// <summary>
    /// Ends a new player's tutorial where it stands, the way its last step does (the panel goes, both tutorial flags
    /// clear, the first save), without playing its steps: the farm stays as it started.
    /// </summary>
    public void SkipTutorial()
    {
        RunUntil(() => Gm.tutorialCtrl is { currentStep: > 0 }, "the tutorial to start");
        var tutorial = Gm.tutorialCtrl!;
        tutorial.EndMainTutorial();
        RunUntil(() => !tutorial.GameObject.ActiveSelf, "the tutorial's panel to go");
        Settle();
    }

    /// <summary>
    /// Plays the tutorial as a player who only touches where it points: waits for the panel to ask for a touch, then
    /// taps that point of the screen. Returns the step that was shown when the tap landed.
    /// </summary>
    public int TapWhereTutorialPoints(double seconds = 30)
    {
        var tutorial = Gm.tutorialCtrl!;
        Vector2? point = null;
        RunUntil(() => (point = tutorial.PointedScreenPoint()) != null, $"the tutorial to point somewhere after step {tutorial.currentStep}", seconds);
        var step = tutorial.currentStep;
        Host.Tap(point!.Value);
        return step;
    }

    /// <summary>Reloads the game world, as the online manager's restart does, and waits for the new game manager.</summary>
    public void Restart(bool passIntro = true)
    {
        var before = Gm;
        Backend.ResetGameScene();
        RunUntil(() => GameMgr.instance != before && GameMgr.instance is { isInit: true }, "the game after the restart");
        if (!passIntro) return;
        PassIntro();
        DismissNotices();
    }

    /// <summary>
    /// Goes through the intro as a player does: on the first starts leafs to the last splash card and presses start,
    /// then waits for the prompt and touches the screen, which starts the game.
    /// </summary>
    public void PassIntro() => IntroPass.Pass(Gm, (condition, what) => RunUntil(condition, what));

    /// <summary>Closes the operator's notices a start opened (the notice table's windows follow the real calendar).</summary>
    public void DismissNotices()
    {
        foreach (var notice in new PopupCtrl?[] { Gm.privatePopupCtrl, Gm.eventPopupCtrl, Gm.publicPopupCtrl, Gm.storePopupCtrl })
            if (notice is { GameObject.ActiveSelf: true }) Close(notice);
    }

    private void WaitForGame()
    {
        RunUntil(() => GameMgr.instance is { isInit: true } gm && gm.World == World, "the game to be set up");
        PassIntro();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the backend's answers real time to arrive.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Still waiting for {what} after {seconds} s.");
            Host.Frame();
            if (BackendMgr.hasInstance && BackendMgr.instance.client is { Pending: > 0 }) Thread.Sleep(1);
        }
        Assert.Empty(T.Errors);
    }

    /// <summary>Runs frames until no answer of the backend is outstanding.</summary>
    public void Settle() => RunUntil(() => Backend.client is not { Pending: > 0 }, "the backend's answers");

    /// <summary>Presses a popup's close button and runs frames until it is gone.</summary>
    public void Close(PopupCtrl popup)
    {
        popup.closeBtn!.OnClick.Invoke();
        RunUntil(() => !popup.GameObject.ActiveSelf, popup.GameObject.Name + " to close");
    }

    /// <summary>The screen point over an object: the middle of its touch box, else its position.</summary>
    public Vector2 ScreenOf(GameObject worldObject)
    {
        if (worldObject.GetComponent<BoxCollider2D>() is { } box)
            return Host.ScreenOf(new Vector3(box.WorldBounds.Center, 0));
        return Host.ScreenOf(worldObject.Transform.Position);
    }

    public Vector2 ScreenOfUi(Component ui)
    {
        var canvas = ui.GameObject.GetComponentInParent<Canvas>()!;
        return canvas.WorldToScreen(new Vector3(ui.Rect().WorldRect.Center, 0));
    }

    /// <summary>Taps an object where nothing touchable covers it (a wandering pet may stand over its middle), as a finger would.</summary>
    public TestGame Tap(GameObject worldObject)
    {
        Host.Tap(UncoveredScreenOf(worldObject));
        return this;
    }

    private Vector2 UncoveredScreenOf(GameObject worldObject)
    {
        var centre = ScreenOf(worldObject);
        if (worldObject.GetComponent<BoxCollider2D>() is not { } box || Camera.Main(World) is not { } camera) return centre;
        var b = box.WorldBounds;
        foreach (var f in new[] { Vector2.Zero, new(-0.6f, 0), new(0.6f, 0), new(0, -0.6f), new(0, 0.6f), new(-0.6f, -0.6f), new(0.6f, 0.6f), new(-0.6f, 0.6f), new(0.6f, -0.6f) })
        {
            var screen = Host.ScreenOf(new Vector3(b.Center + f * b.Extents, 0));
            var world = camera.ScreenToWorldPoint(screen);
            var hits = Physics2D.RaycastAll(World, new Vector2(world.X, world.Y), world.Z);
            if (hits.Count > 0 && hits[0].GameObject == worldObject) return screen;
        }
        return centre;
    }

    public TestGame TapUi(Component ui)
    {
        Host.Tap(ScreenOfUi(ui));
        return this;
    }

    /// <summary>Taps a seedable field, waits for the flower choice and taps the top row (or the row of flower <paramref name="flowerNo"/>).</summary>
    public TestGame Sow(FieldCtrl field, int? flowerNo = null)
    {
        Tap(field.GameObject);
        var popup = Gm.flowerPopupCtrl!;
        RunUntil(() => popup.GameObject.ActiveSelf, "the flower choice to open");
        Host.Advance(TimeSpan.FromSeconds(0.6));
        var row = flowerNo is { } no ? popup._list.Single(r => r.info!.No == no) : popup._list[0];
        TapUi(row.btn!);
        return this;
    }

    /// <summary>
    /// Picks up every landed drop of the farm (or with <paramref name="isShop"/> of the shop) and waits until each has
    /// flown to the display: coins and experience by touch, golden seeds and collection items past their find popup.
    /// Returns how many were picked up.
    /// </summary>
    public int CollectLandedDrops(bool isShop = false)
    {
        var count = 0;
        RunUntil(() => !Gm._objPool.Any(o => o.ActiveSelf && o.GetComponent<DropItemCtrl>() is { isLanded: false }), "the drops to land");
        while (Gm._objPool.Select(o => o.GetComponent<DropItemCtrl>()).FirstOrDefault(d => d is { isLanded: true } && d.isShopDrop == isShop && d.GameObject.ActiveSelf) is { } item)
        {
            if (item.type is DropItemType.GoldenSeed or DropItemType.Collection) item.Fly(DropItemCtrl.CollectSpeed);
            else Tap(item.GameObject);
            RunUntil(() => !item.GameObject.ActiveSelf, "the item to reach the display");
            count++;
        }
        return count;
    }

    /// <summary>Drops one item as the farm does, on the farm's layer (shop drops carry the shop's sorting order), and lets it land.</summary>
    public DropItemCtrl Drop(Vector3 world, DropItemType type = DropItemType.Exp, bool isShopDrop = false)
    {
        var before = Gm._objPool.Where(o => o.ActiveSelf).ToHashSet();
        Gm.DropItem(type, 100, 1, world, Gm.dropItemParent, isShopDrop ? 130 : FieldCtrl.FarmDropOrder, true);
        var item = Gm._objPool.Single(o => o.ActiveSelf && !before.Contains(o)).GetComponent<DropItemCtrl>()!;
        RunUntil(() => item.isLanded, "the drop to land");
        return item;
    }

    /// <summary>The player's row as the server holds it, read with the game's own session.</summary>
    public System.Text.Json.JsonElement? ServerRow()
    {
        var answer = Backend.client!.GetMyData("KG_Data");
        Assert.True(answer.Success, answer.ToString());
        var rows = answer.Rows!.Value;
        return rows.GetArrayLength() == 0 ? null : rows[0];
    }

    public async ValueTask DisposeAsync()
    {
        // Every object goes, so no manager's static instance (the popup manager's too) leaks into the next test.
        foreach (var root in World.Roots.ToArray()) World.DestroyImmediate(root);
        if (DataMgr.hasInstance && DataMgr.instance.World == World) DataMgr.SetInstance(null);
        T.Dispose();
        await Server.DisposeAsync();
    }
}
