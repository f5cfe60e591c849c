using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.UI;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Sim;

/// <summary>The server's clock, moved with the game's own.</summary>
internal sealed class SimClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (this) return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (this) _now += by;
    }
}

/// <summary>One row of a bot's record.</summary>
internal sealed record Sample(double Hours, int Level, int Coins, int Exp, int GoldenSeeds, int Sales, int FieldsOpen, int CollectionSets);

/// <summary>A bot that found nothing to do for a game day, with what it saw.</summary>
internal sealed record DeadEnd(double Hours, string State);

internal sealed class BotResult
{
    public required string Strategy { get; init; }
    public required int Bot { get; init; }
    public List<Sample> Samples { get; } = new();
    public Dictionary<int, int> SoldByFlower { get; } = new();
    public Dictionary<int, int> SownByFlower { get; } = new();
    /// <summary>The first flowers sown, in order.</summary>
    public List<int> FirstSown { get; } = new();
    public DeadEnd? DeadEnd { get; set; }
    public List<string> Errors { get; } = new();
    public double SimulatedHours => Samples.Count == 0 ? 0 : Samples[^1].Hours;
}

/// <summary>
/// One player: the whole game on the headless host against its own embedded server, played by taps. Between check-ins
/// the app goes to the background and both clocks jump ahead; inside a check-in frames run at game speed.
/// </summary>
internal sealed class Bot : IAsyncDisposable
{
    /// <summary>A Wednesday noon in Korea, so that the first ranking week is open.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 3, 0, 0, TimeSpan.Zero);

    private const double StepSeconds = 0.2;
    private static readonly TimeSpan StuckLimit = TimeSpan.FromDays(1);

    private readonly string _folder;
    private readonly SimClock _clock = new(Start);
    private readonly Strategy _strategy;
    private readonly HashSet<CustomerCtrl> _counted = new();
    private EmbeddedServer _server = null!;
    private World _world = null!;
    private RecordingPlatform _fakes = null!;
    private HeadlessHost _host = null!;
    private TimeSpan _played;
    private TimeSpan _lastProgress;
    private TimeSpan _sessionEnd;
    private int _coins, _sales;
    private string _lastState = "";

    private Bot(Strategy strategy, int index)
    {
        _strategy = strategy;
        Result = new BotResult { Strategy = strategy.Name, Bot = index };
        _folder = Path.Combine(Path.GetTempPath(), "quillo-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public BotResult Result { get; }


    private GameMgr Gm => GameMgr.instance;
    private BackendMgr Backend => BackendMgr.instance;
    private UserData User => Backend.user!;

    /// <summary>A new player on a new device, through the start-up chain to free play.</summary>
    public static async Task<Bot> StartAsync(Strategy strategy, int index, int seed, string? tablesFolder, double frameSeconds = 1.0 / 30)
    {
        var bot = new Bot(strategy, index);
        bot._server = await EmbeddedServer.StartAsync(Path.Combine(bot._folder, "server"), s =>
        {
            s.AdminKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
            s.PasswordIterations = 1000;
            s.LoginLimitPerAddress = 1_000_000;
            s.LoginLimitPerName = 1_000_000;
            s.GuestSignUpsPerAddressPerHour = 1_000_000;
            s.SessionLifetime = TimeSpan.FromDays(3650);
            s.TablesFolder = tablesFolder is null ? "" : Path.GetFullPath(tablesFolder);
            s.Time = bot._clock;
            s.ConfigureLogging = l => l.ClearProviders();
        });
        bot._world = new World();
        bot._fakes = new RecordingPlatform(Path.Combine(bot._folder, "device"), seed, bot._world.Post);
        Directory.CreateDirectory(Path.Combine(bot._folder, "device"));
        bot._world.Services.Set(bot._fakes.Platform);
        bot._world.ExceptionCaught += e => bot.Result.Errors.Add(e.GetType().Name + ": " + e.Message);
        bot._host = new HeadlessHost(bot._world, frameSeconds);
        bot._host.BeforeFrame += d =>
        {
            bot._fakes.Device.Advance(d);
            bot._clock.Advance(d);
            bot._played += d;
        };
        bot._world.Screen = new ScreenInfo(1080, 1920);
        bot._world.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(bot._server.BaseUrl)));
        bot._fakes.App.ReloadRequested += bot._world.Reload;
        bot._world.Load(GameWorld.Build);
        bot.RunUntil(() => GameMgr.instance is { isInit: true } gm && gm.World == bot._world, "the game to be set up");
        // A new player leafs through the splash cards, touches the intro's prompt, then passes the welcome, the look
        // choice and any of the day's notices, in whatever order they come.
        bot.PassIntro();
        bot.RunUntil(() => bot.CloseStartPopup() && bot.PlayTutorial(), "the welcome, the look choice and the tutorial's end", 120 * 60);
        // The tutorial ends on the ranking; the farm is one touch away.
        bot.RunUntil(() => !bot.Gm.tutorialCtrl!.GameObject.ActiveSelf, "the tutorial's panel to go");
        bot.TapUi(bot.Gm._naviBtn[(int)GameMgr.NaviMode.Farm]);
        bot._played = TimeSpan.Zero;
        return bot;
    }

    /// <summary>Plays check-ins until <paramref name="days"/> of game time have passed or the bot is stuck.</summary>
    public BotResult Play(double days, Action<double>? progress = null)
    {
        var end = TimeSpan.FromDays(days);
        Record();
        while (_played < end && Result.DeadEnd is null)
        {
            _sessionEnd = _played + _strategy.Session;
            while (_played < _sessionEnd && _played < end)
            {
                Act();
                Advance(StepSeconds);
                var state = Signature();
                if (state != _lastState)
                {
                    _lastState = state;
                    _lastProgress = _played;
                }
            }
            if (_played - _lastProgress >= StuckLimit)
            {
                Result.DeadEnd = new DeadEnd(_played.TotalHours, Describe());
                break;
            }
            Record();
            progress?.Invoke(_played / end);
            if (_played >= end) break;
            // The app goes to the background until the next check-in; both clocks jump.
            _world.NotifyApplicationPause(true);
            Settle();
            var gap = _strategy.Gap - _strategy.Session;
            if (_played + gap > end) gap = end - _played;
            _fakes.Device.Advance(gap);
            _clock.Advance(gap);
            _played += gap;
            _world.NotifyApplicationPause(false);
            Settle();
            if (_played - _lastProgress >= StuckLimit && !CanDoAnything())
            {
                Result.DeadEnd = new DeadEnd(_played.TotalHours, Describe());
                break;
            }
        }
        Record();
        progress?.Invoke(1);
        return Result;
    }

    // ---- one decision ----

    /// <summary>One thing a player would do now; true when it moved the game on.</summary>
    private bool Act()
    {
        CountSales();
        if (HandlePopup(out var moved)) return moved;
        // A side lesson: read it through, touching where it points.
        if (Gm.tutorialCtrl is { GameObject.ActiveSelf: true } lesson)
        {
            if (lesson.PointedScreenPoint() is { } point) _host.Tap(point);
            return true;
        }
        if (LandedDrop() is { } drop)
        {
            if (drop.type == Game.Farm.DropItemType.Coin) _coins += drop.amount;
            Tap(drop.GameObject);
            return true;
        }
        if (Gm.quilloCtrl is not { } quillo || quillo.isBusy || Gm._actingField.Count > 0) return false;
        if (Gm.currentNaviMode == GameMgr.NaviMode.Shop) return ActInShop();
        if (FarmAction()) return true;
        if (_strategy.StockShop && DataMgr.instance._luggageInfo.Count > 0 && FreeDisplaySlots() > 0)
        {
            TapUi(Gm._naviBtn[(int)GameMgr.NaviMode.Shop]);
            return false;
        }
        if (_strategy.StockShop && DataMgr.instance._displayInfo.Any(f => f > 0))
        {
            TapUi(Gm._naviBtn[(int)GameMgr.NaviMode.Shop]);
            return false;
        }
        return false;
    }

    private bool FarmAction()
    {
        var fields = Gm._fieldCtrl.Where(f => f.info != null && f.GameObject.ActiveInHierarchy).ToList();
        var water = User.Water;
        var target = (HasRoom() ? fields.FirstOrDefault(f => f.info!.status == FieldStatus.Harvestable) : null)
                     ?? (water > 0 ? fields.FirstOrDefault(NeedsWater) : null)
                     ?? fields.FirstOrDefault(f => f.info!.status is FieldStatus.Diggable or FieldStatus.ReDiggable)
                     ?? fields.FirstOrDefault(f => f.info!.status == FieldStatus.Seedable && CanSowAnything())
                     ?? fields.FirstOrDefault(f => f.info!.status == FieldStatus.Unlockable);
        if (target != null)
        {
            TapField(target);
            return true;
        }
        if (Gm.fountainCtrl is { info: { } fountain } fc && water < fountain.WaterAmount
            && (_strategy.FillFountain ? true : water == 0 && fields.Any(f => f.info!.status is >= FieldStatus.Growing_seed and <= FieldStatus.Growing_flower)))
        {
            Tap(fc.GameObject);
            return true;
        }
        return false;
    }

    private bool CanSowAnything() =>
        DataMgr.instance._flowerInfo.Any(f => Strategy.CanSow(f, Level, Math.Max(0, User.GoldenSeed)));

    private bool CanDoAnything() =>
        Gm._fieldCtrl.Any(f => f.info?.status is FieldStatus.Harvestable or FieldStatus.Diggable or FieldStatus.ReDiggable or FieldStatus.Unlockable
                                   or FieldStatus.Growing_seed or FieldStatus.Growing_leaf or FieldStatus.Growing_flower)
        || Gm._fieldCtrl.Any(f => f.info?.status == FieldStatus.Seedable) && CanSowAnything()
        || DataMgr.instance._luggageInfo.Count > 0 && FreeDisplaySlots() > 0;

    private int Level => Gm.currentLevelInfo?.Level ?? 1;

    private bool ActInShop()
    {
        var shop = (ShopCtrl)Gm.shopCtrl!;
        if (DataMgr.instance._luggageInfo.Count > 0 && FreeDisplaySlots() > 0 && shop.truckCtrl is TruckCtrl truck)
        {
            Tap(truck.GameObject);
            return false;
        }
        if (!shop.isTradingNow && WantedCustomer() is { } customer)
        {
            Tap(customer.GameObject);
            return true;
        }
        if (shop.isTradingNow) return false;
        // Nothing on display anyone passing wants, or nothing to put out: back to the farm.
        if (!DataMgr.instance._displayInfo.Any(f => f > 0) || FarmNeedsMe()) TapUi(Gm._naviBtn[(int)GameMgr.NaviMode.Farm]);
        return false;
    }

    private Dictionary<int, int> Stocked()
    {
        var data = DataMgr.instance;
        return Gm._fieldCtrl.Where(f => f.info?.status is >= FieldStatus.Growing_seed and <= FieldStatus.Harvestable).Select(f => f.info!.flowerNum)
            .Concat(data._luggageInfo).Concat(data._displayInfo.Where(n => n > 0))
            .GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
    }

    private static bool NeedsWater(FieldCtrl f) => f.isWaterReady && f.info?.status is >= FieldStatus.Growing_seed and <= FieldStatus.Growing_flower;

    private bool HasRoom() => DataMgr.instance._luggageInfo.Count + Gm.waitHarvestFlowerCount < (Gm.lastTruckInfo?.InventoryAmount ?? 0);

    private bool FarmNeedsMe() =>
        Gm._fieldCtrl.Any(f => f.info?.status == FieldStatus.Harvestable && HasRoom())
        || Gm._fieldCtrl.Any(f => f.info?.status is FieldStatus.Diggable or FieldStatus.ReDiggable || NeedsWater(f) && User.Water > 0)
        || Gm._fieldCtrl.Any(f => f.info?.status == FieldStatus.Seedable) && CanSowAnything();

    private CustomerCtrl? WantedCustomer()
    {
        var shop = (ShopCtrl)Gm.shopCtrl!;
        var shown = DataMgr.instance._displayInfo;
        return shop._customer.FirstOrDefault(c => c.GameObject.ActiveSelf && !c.isDone && c.tradeSlotIdx == -1 && c.tradeWaitSlotIdx == -1
                                                   && shown.Contains(c.wantFlowerNum) && c.Transform.LocalPosition.X is > -0.6f and < 3.6f);
    }

    private static int FreeDisplaySlots()
    {
        // The display's slots are as many as the shop's counter places at this level; an empty list is an empty display.
        var shown = DataMgr.instance._displayInfo;
        var open = (GameMgr.instance.shopCtrl as ShopCtrl)?.SlotCount ?? 0;
        return Math.Max(0, open - shown.Take(open).Count(f => f > 0));
    }

    private void CountSales()
    {
        if (Gm.shopCtrl is not ShopCtrl shop) return;
        foreach (var c in shop._customer)
        {
            if (c.isTradingSuccess && _counted.Add(c))
            {
                _sales++;
                Result.SoldByFlower[c.wantFlowerNum] = Result.SoldByFlower.GetValueOrDefault(c.wantFlowerNum) + 1;
                _lastProgress = _played;
            }
            else if (!c.isTradingSuccess) _counted.Remove(c);
        }
    }

    /// <summary>Answers whatever popup is up; true when one was.</summary>
    private bool HandlePopup(out bool moved)
    {
        moved = false;
        var gm = Gm;
        if (gm.flowerPopupCtrl is { } flowers && flowers.GameObject.ActiveSelf)
        {
            var listed = flowers._list.Where(r => r.info != null).ToList();
            var untilBack = _strategy.Gap - (_played - (_sessionEnd - _strategy.Session));
            var pick = _strategy.Choose(listed.Select(r => r.info!).ToList(), Level, Math.Max(0, User.GoldenSeed), _sessionEnd - _played, untilBack, Stocked());
            if (pick == null) TapUi(flowers.closeBtn!);
            else
            {
                var row = listed.First(r => r.info == pick);
                if (flowers.scroll is { } scroll && ScrollInto(scroll, row)) return true;
                Result.SownByFlower[pick.No] = Result.SownByFlower.GetValueOrDefault(pick.No) + 1;
                if (Result.FirstSown.Count < 20) Result.FirstSown.Add(pick.No);
                TapUi(row.btn!);
                moved = true;
            }
            return true;
        }
        if (gm.askPopupCtrl is { } ask && ask.GameObject.ActiveSelf)
        {
            TapUi(ask.okBtn!);
            moved = true;
            return true;
        }
        if (gm.luggagePopupCtrl_shop is LuggagePopupCtrl luggage && luggage.GameObject.ActiveSelf)
        {
            var free = luggage.displayableCount - (luggage._selectedItem?.Count ?? 0);
            var next = luggage._items.FirstOrDefault(i => i.flowerNum > 0 && i.GameObject.ActiveInHierarchy && luggage._selectedItem?.Contains(i) != true);
            if (free > 0 && next != null) TapUi(next);
            else if (luggage._selectedItem is { Count: > 0 }) { TapUi(luggage.okBtn!); moved = true; }
            else TapUi(luggage.closeBtn!);
            return true;
        }
        foreach (var popup in OpenPopups())
        {
            if (popup.closeBtn is { } close) TapUi(close);
            return true;
        }
        return false;
    }

    /// <summary>Drags the list until <paramref name="row"/> lies inside its window, as a finger would; false when it already does.</summary>
    private bool ScrollInto(ScrollRect scroll, Component row)
    {
        var canvas = scroll.GameObject.GetComponentInParent<Canvas>()!;
        var view = scroll.ViewRect.WorldRect;
        var rect = row.Rect().WorldRect;
        if (rect.Min.Y >= view.Min.Y && rect.Max.Y <= view.Max.Y) return false;
        var from = canvas.WorldToScreen(new Vector3(view.Center, 0));
        var delta = canvas.WorldToScreen(new Vector3(rect.Center, 0)) - from;
        if (delta.Length() > 600) delta = Vector2.Normalize(delta) * 600;
        var points = Enumerable.Range(0, 11).Select(i => from - delta * (i / 10f)).ToArray();
        // Slow at the end so the list keeps little speed when the finger lifts.
        _host.Press(points[0]);
        foreach (var p in points.Skip(1))
        {
            _host.Move(p);
            Advance(_host.FrameSeconds);
        }
        Advance(0.3);
        _host.Release();
        Advance(0.6);
        return true;
    }

    private IEnumerable<PopupCtrl> OpenPopups()
    {
        var gm = Gm;
        PopupCtrl?[] all =
        [
            gm.levelUpPopupCtrl, gm.goldenSeedPopupCtrl, gm.getPopupCtrl, gm.confirmPopupCtrl, gm.confirmPopupCtrl_top, gm.TempNoticePopup,
            gm.eventPopupCtrl, gm.publicPopupCtrl, gm.privatePopupCtrl, gm.luggagePopupCtrl, gm.collectionPopupCtrl, gm.prizePopupCtrl,
            gm.photoCardPopupCtrl, gm.settingsPopupCtrl, gm.profilePopupCtrl, gm.cityPopupCtrl, gm.catalogPopupCtrl, gm.storePopupCtrl,
        ];
        return all.Where(p => p != null && p.GameObject.ActiveSelf)!;
    }

    private DropItemCtrl? LandedDrop() =>
        Gm._objPool.Where(o => o.ActiveSelf).Select(o => o.GetComponent<DropItemCtrl>())
            .FirstOrDefault(d => d is { isLanded: true } && d.coll.Enabled
                                 && d.isShopDrop == (Gm.currentNaviMode == GameMgr.NaviMode.Shop));

    // ---- record ----

    private void Record()
    {
        var data = DataMgr.instance;
        var sets = data._collectionInfo.Count(c =>
            new[] { c.CollectionItem1, c.CollectionItem2, c.CollectionItem3 }.Where(k => k.Length > 0)
                .All(k => data.GetCollectionItemInfo(k) is { count: > 0 }));
        var open = Gm._fieldCtrl.Count(f => f.info?.status is not (null or FieldStatus.Lock or FieldStatus.Unlockable));
        var sample = new Sample(_played.TotalHours, Level, _coins, User.Exp, Math.Max(0, User.GoldenSeed), _sales, open, sets);
        if (Result.Samples.Count > 0 && Result.Samples[^1].Hours == sample.Hours) Result.Samples[^1] = sample;
        else Result.Samples.Add(sample);
    }

    /// <summary>What the player owns and what the fields hold; a day without change is a dead end.</summary>
    private string Signature() =>
        string.Create(CultureInfo.InvariantCulture, $"{User.Exp}|{_coins}|{_sales}|{User.Water}|{User.GoldenSeed}|")
        + string.Join(",", Gm._fieldCtrl.Select(f => (int)(f.info?.status ?? 0))) + "|" + string.Join(",", DataMgr.instance._luggageInfo)
        + "|" + string.Join(",", DataMgr.instance._displayInfo);

    private string Describe()
    {
        var fields = string.Join(" ", Gm._fieldCtrl.Select(f => f.info?.status.ToString() ?? "-"));
        return string.Create(CultureInfo.InvariantCulture,
            $"level {Level}, exp {User.Exp}, coins {_coins}, water {User.Water}, golden seeds {User.GoldenSeed}, fields [{fields}], "
            + $"luggage [{string.Join(",", DataMgr.instance._luggageInfo)}], display [{string.Join(",", DataMgr.instance._displayInfo)}]");
    }

    // ---- the finger and the frames ----

    private void Tap(GameObject worldObject)
    {
        var at = worldObject.GetComponent<BoxCollider2D>() is { } box
            ? _host.ScreenOf(new Vector3(box.WorldBounds.Center, 0))
            : _host.ScreenOf(worldObject.Transform.Position);
        _host.Tap(at);
    }

    /// <summary>Taps a field where no other field's touch box overlaps it, as a player aims at the part they can see.</summary>
    private void TapField(FieldCtrl field)
    {
        var box = field.GetComponent<BoxCollider2D>()!.WorldBounds;
        var others = Gm._fieldCtrl.Where(f => f != field && f.GameObject.ActiveInHierarchy)
            .Select(f => f.GetComponent<BoxCollider2D>()!.WorldBounds).ToList();
        for (var y = 0; y <= 8; y++)
            for (var x = 0; x <= 4; x++)
            {
                // From the middle outwards, rows before columns.
                var p = box.Center + new Vector2((x % 2 == 0 ? x : -x - 1) / 10f * box.Extents.X, (y % 2 == 0 ? y : -y - 1) / 10f * box.Extents.Y);
                if (!box.Contains(p) || others.Any(o => o.Contains(p))) continue;
                _host.Tap(_host.ScreenOf(new Vector3(p, 0)));
                return;
            }
        Tap(field.GameObject);
    }

    private void TapUi(Component ui)
    {
        var canvas = ui.GameObject.GetComponentInParent<Canvas>()!;
        _host.Tap(canvas.WorldToScreen(new Vector3(ui.Rect().WorldRect.Center, 0)));
    }

    // The intro is passed with its buttons' own click, as the game's scenario tests do.
    private void PassIntro() => IntroPass.Pass(Gm, (condition, what) => RunUntil(condition, what));

    // Closes the first open start popup; true once none is open.
    private bool CloseStartPopup()
    {
        foreach (var popup in new PopupCtrl?[] { Gm.onboardingPopup, Gm.avatarPopupCtrl, Gm.privatePopupCtrl, Gm.eventPopupCtrl, Gm.publicPopupCtrl, Gm.storePopupCtrl })
        {
            if (popup is not { GameObject.ActiveSelf: true }) continue;
            CloseByTouch(popup);
            return false;
        }
        return true;
    }

    // The tutorial is played as a newcomer plays it, touching only where it points; the level-up popup its first
    // experience brings is closed by its own button. True once it has ended.
    private static readonly TimeSpan TutorialStallLimit = TimeSpan.FromSeconds(60);
    private int _tutorialStep;
    private TimeSpan _tutorialSince;

    private bool PlayTutorial()
    {
        if (!Backend.isTutorial) return true;
        if (Gm.tutorialCtrl is not { } tutorial) return false;
        if (Gm.levelUpPopupCtrl is { GameObject.ActiveSelf: true, closeBtn: { Interactable: true } close } && !tutorial.GameObject.ActiveSelf)
        {
            if (close.GameObject.ActiveInHierarchy) TapUi(close);
            return false;
        }
        if (tutorial.currentStep != _tutorialStep)
        {
            _tutorialStep = tutorial.currentStep;
            _tutorialSince = _played;
        }
        else if (_played - _tutorialSince > TutorialStallLimit)
        {
            // An edited table the tutorial cannot get through (no flower to sow, none the customers want): the bot
            // ends it where it stands, as its last step would, and plays on.
            tutorial.EndMainTutorial();
            return true;
        }
        if (tutorial.PointedScreenPoint() is { } point) _host.Tap(point);
        return false;
    }

    private void CloseByTouch(PopupCtrl popup)
    {
        Advance(1.2);
        popup.closeBtn!.OnClick.Invoke();
        RunUntil(() => !popup.GameObject.ActiveSelf, popup.GameObject.Name + " to close");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time; each frame waits for the server's answers first, so a run does not depend on the machine's speed.</summary>
    private void Advance(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / _host.FrameSeconds));
        for (var i = 0; i < frames; i++)
        {
            Settle();
            _host.Frame();
        }
    }

    // Before each frame every request sent has its answer queued, so the frame that runs the answers comes at the
    // same game time however fast the server is. No frames run while waiting: frames draw random numbers.
    private void Settle()
    {
        var clock = Stopwatch.StartNew();
        while (BackendMgr.hasInstance && BackendMgr.instance.client is { InFlight: > 0 })
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("The server did not answer within 30 s.");
            Thread.Sleep(0);
        }
    }

    private void RunUntil(Func<bool> condition, string what, int maxFrames = 30 * 60)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > maxFrames) throw new TimeoutException($"Still waiting for {what}.");
            Advance(_host.FrameSeconds);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var root in _world.Roots.ToArray()) _world.DestroyImmediate(root);
        if (DataMgr.hasInstance && DataMgr.instance.World == _world) DataMgr.SetInstance(null);
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
