/*
 * Runs one pooled customer from Set to Arrive. Set resets it, Walk tweens it towards dest, and
 * Arrive switches it off and has the shop remove it. A wish comes from SetWantFlower and may later
 * be replaced by the WishChange routine. Touch ends that change and moves the customer to a
 * counter spot through StartTrade, or to a waiting spot behind it. Trade then serves it, and
 * GoOutAfterTrade reuses Walk for the way out. The spots, the trade queue and the trading flags
 * belong to ShopCtrl and are shared between customers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Shop;

/// <summary>
/// A customer in the street. Some want a flower and show it in a balloon; touched, they step up to the counter (or a
/// waiting spot behind it) and buy the flower if it is on display, leaving with it while the sale's rewards drop.
/// </summary>
public sealed class CustomerCtrl : Component
{
    public const int StreetOrder = 127, TutorialOrder = 211, CounterOrder = 123;
    private const int TutorialSaleStep = 32, TutorialAfterSaleStep = 34;
    private const float BalloonY = 2.5f, ArrowLow = 4.05f, ArrowHigh = 4.55f, FramesPerSecond = 8f;
    private const string GoldenCurrency = "Currency_GoldenSeed";

    /// <summary>Clip names per animator status: walking, walking with the bag, back turned, standing with the bag.</summary>
    private static readonly string[] StatusClips = ["walk_left", "walk_right_bag", "back", "back_bag"];

    /// <summary>
    /// Orders 124 and 122 lie on either side of CounterOrder 123, so the flower is drawn in front
    /// of a customer at the counter or behind it.
    /// </summary>
    private static readonly (Vector3 Pos, int Order)[] FlowerPoses =
    [
        (new(0.084f, 1.106f, 0), 124), (new(0.084f, 1.04f, 0), 124), (new(-0.26f, 1.329f, 0), 122),
        (new(-0.26f, 1.263f, 0), 122), (new(-0.26f, 1.396f, 0), 122), (new(0.084f, 1.036f, 0), 124),
        (new(-0.445f, 1.329f, 0), 122), (new(-0.445f, 1.274f, 0), 122), (new(-0.445f, 1.404f, 0), 122),
    ];

    public Transform? redArrowTr;
    public SpriteRenderer? sr;
    public Animator? anim;
    public SpriteRenderer? iconSr;
    public SpriteRenderer? flower;
    public BoxCollider2D? coll;
    public CustomerInfo? info;
    public Transform? dest;
    public bool isDone;
    public bool isWalking;
    /// <summary>
    /// Zero means no wish, and Touch then does nothing; any other number is the flower Trade asks
    /// the shop to sell.
    /// </summary>
    public int wantFlowerNum;
    /// <summary>
    /// Walk reads this to choose the bag clip and the opposite mirroring, so Set has to clear it
    /// before its own Walk.
    /// </summary>
    public bool isTradingSuccess;
    public float moveSpeed = 1f;
    /// <summary>
    /// Index shared by the shop's _traderTr, _traderOn and _traderExitTr, or -1. It keeps its value
    /// after the trade, so a customer on its way out ignores touches until Set clears it.
    /// </summary>
    public int tradeSlotIdx = -1;
    /// <summary>
    /// Index into the shop's waiting spots, or -1. Trade passes counter spot n to the waiter at n,
    /// so the two numberings must match.
    /// </summary>
    public int tradeWaitSlotIdx = -1;
    public bool isInit;
    public Routine? changeWantFlowerTimer;
    public Tween? walkTween;
    /// <summary>
    /// Seconds the latest walk takes. WishChange waits for half of it, so Walk has to run before
    /// that routine starts.
    /// </summary>
    public float walkTime;

    /// <summary>The look: customer No − 1.</summary>
    public int skinIdx;

    /// <summary>The animator's "status" as the sprite frames show it.</summary>
    public int status;

    /// <summary>
    /// Holds the picture sequence in Update and makes a walk begun during a pause start frozen;
    /// SetPause(false) releases both.
    /// </summary>
    private bool _isPaused;
    private float _frameTime;
    private Sprite[] _frames = [];

    private static GameMgr Gm => GameMgr.instance;
    private static ShopCtrl Shop => (ShopCtrl)(Gm.shopCtrl ?? throw new InvalidOperationException("the game has no shop"));
    private IRandom Random => World.Platform.Random;
    private bool IsTutorialSaleStep => Gm.isTutorial && Gm.tutorialCtrl?.currentStep == TutorialSaleStep;

    public void Init()
    {
        // OnEnable and Set both come here, so the flag makes later calls do nothing. A collider
        // assigned beforehand is kept.
        if (isInit) return;
        coll ??= GameObject.GetComponent<BoxCollider2D>();
        isInit = true;
    }

    protected override void OnEnable() => Init();

    // The change-wish routine ends with the customer; a pooled customer starts afresh with Set.
    protected override void OnDisable()
    {
        StopChangeWantFlowerTimer();
        Transform.KillTweens();
        if (iconSr != null) iconSr.Transform.KillTweens();
        if (redArrowTr != null) redArrowTr.KillTweens();
    }

    public void SetSkin(int idx)
    {
        skinIdx = idx;
        LoadFrames();
        ShowFrame(0);
    }

    /// <summary>A pooled customer starts again as a passer-by of type <paramref name="customerInfo"/> walking to <paramref name="target"/>.</summary>
    public void Set(CustomerInfo customerInfo, Transform target)
    {
        Init();
        isDone = false;
        if (coll != null) coll.Enabled = true;
        info = customerInfo;
        dest = target;
        isTradingSuccess = false;
        tradeSlotIdx = -1;
        tradeWaitSlotIdx = -1;
        Transform.LocalScale = Vector3.One;
        if (iconSr != null)
        {
            iconSr.Transform.LocalScale = Vector3.One;
            iconSr.GameObject.SetActive(false);
        }
        flower?.GameObject.SetActive(false);
        if (sr != null) sr.SortingOrder = Gm.tutorialCtrl?.currentStep == TutorialSaleStep ? TutorialOrder : StreetOrder;
        isWalking = false;
        // Set can run in the middle of a pause, so the state is taken from the clock instead of
        // waiting for a SetPause call.
        _isPaused = World.Clock.TimeScale == 0;

        SetSkin(customerInfo.No - 1);
        // The speed must be drawn before Walk, which divides by it. Walk in turn must come before
        // the wish, because ShowIcon copies the facing from the customer's scale.
        moveSpeed = Random.NextFloat(1f, 2f);
        Walk();

        wantFlowerNum = 0;
        // A FlowerBalloonRate of 30 passes for the draws 0 to 29. The tutorial skips the draw and
        // goes straight to SetWantFlower.
        if (Gm.isTutorial || Random.NextInt(0, 99) < customerInfo.FlowerBalloonRate) SetWantFlower();

        if (IsTutorialSaleStep) StartShowRedArrow();
        else StopShowRedArrow();
        // Started whether or not a wish was made above, so a passer-by without a balloon can still
        // get one on the way.
        if (!Gm.isTutorial && Random.NextInt(0, 1) == 0) StartChangeWantFlowerTimer();
    }

    // ---- walking ----

    public void Walk()
    {
        Transform.KillTweens();
        if (dest == null) return;
        var from = Transform.LocalPosition;
        var to = dest.LocalPosition;
        // A distance of 6 at speed 1.5 gives 4 seconds. The distance counts Y and Z too while the
        // tween moves X alone, so a target at another height lengthens the time but not the path.
        walkTime = Vector3.Distance(from, to) / moveSpeed;
        walkTween = _walk = Transform.TweenLocalMoveX(to.X, walkTime, _walk).SetEase(Ease.Linear).OnComplete(_arrive ??= Arrive);
        if (_isPaused) walkTween.TimeScale = 0;
        if (to.X != from.X)
        {
            // A target to the right mirrors the plain walk with -1. After a sale the sign flips,
            // as the bag clip faces the other way: leaving to the right gives 1, to the left -1.
            var sign = to.X > from.X ? -1f : 1f;
            if (isTradingSuccess) sign = -sign;
            Transform.LocalScale = new Vector3(sign, 1, 1);
            // The balloon gets the customer's own sign, so for a balloon that hangs under the
            // customer the two mirrorings cancel out.
            if (iconSr != null) iconSr.Transform.LocalScale = iconSr.Transform.LocalScale with { X = sign };
            SetStatus(isTradingSuccess ? 1 : 0);
        }
        isWalking = true;
    }

    // Passers-by walk all through play: the walk's end is one delegate per customer, not one per walk, and each walk,
    // and each pop of the balloon, runs the customer's ended tween again rather than a new one.
    private Action? _arrive;
    private Tweener<float>? _walk;
    private Tweener<Vector3>? _iconScale;

    private void Arrive()
    {
        isWalking = false;
        GameObject.SetActive(false);
        Shop.RemoveCustomer(this);
    }

    /// <summary>
    /// Kills the walk instead of completing it, so Arrive does not run and the customer stays in
    /// use at its spot.
    /// </summary>
    private void StopWalking()
    {
        Transform.KillTweens();
        walkTween = null;
        isWalking = false;
    }

    // ---- the wish ----

    /// <summary>Wants one of the flowers the level offers, or one of the golden flowers, drawn uniformly.</summary>
    public void SetWantFlower()
    {
        var data = DataMgr.instance;
        var order = Gm.currentLevelInfo?.AvailableFlowerOrder ?? 0;
        // The first golden flower is wanted only once the player has one to sell.
        FlowerInfo? firstGolden = null;
        foreach (var f in data._flowerInfo)
            if (f.NeedCurrency == GoldenCurrency)
            {
                firstGolden = f;
                break;
            }
        var withheld = firstGolden != null && !data._luggageInfo.Contains(firstGolden.No) && !data._displayInfo.Contains(firstGolden.No);
        var candidates = _candidates;
        candidates.Clear();
        // With an order of 5, a flower of DisplayOrder 6 is left out unless it needs the golden
        // currency. Golden flowers other than the withheld one pass at any order.
        foreach (var f in data._flowerInfo)
            if ((f.DisplayOrder <= order || f.NeedCurrency == GoldenCurrency) && !(withheld && f == firstGolden)) candidates.Add(f);
        // With nothing to choose from, the customer has no wish and no balloon is opened.
        if (candidates.Count == 0)
        {
            wantFlowerNum = 0;
            return;
        }
        // The tutorial asks for flower 1 whatever the list holds, as long as it is not empty.
        wantFlowerNum = Gm.isTutorial ? 1 : candidates[Random.NextInt(0, candidates.Count - 1)].No;
        ShowIcon(BalloonName(wantFlowerNum));
    }

    // Customers wish for flowers all through play: the list they choose from and the balloons' names are kept.
    private readonly List<FlowerInfo> _candidates = new();
    private static readonly Dictionary<int, string> BalloonNames = new();

    private static string BalloonName(int flower)
    {
        if (!BalloonNames.TryGetValue(flower, out var name))
            BalloonNames[flower] = name = "balloon_flower" + flower.ToString("00", CultureInfo.InvariantCulture);
        return name;
    }

    public void StartChangeWantFlowerTimer()
    {
        // Stopping first keeps two runs from driving the one shared body. Reset is needed because
        // the body keeps its step: left at 4 by a finished run, it would end at once without
        // changing the wish.
        StopChangeWantFlowerTimer();
        if (!GameObject.ActiveInHierarchy) return;
        var body = _wishChange ??= new WishChange(this);
        body.Reset();
        changeWantFlowerTimer = _wishChangeRun = StartRoutine(body, _wishChangeRun);
    }

    public void StopChangeWantFlowerTimer()
    {
        StopRoutine(changeWantFlowerTimer);
        changeWantFlowerTimer = null;
    }

    // Passers-by change their wish all through play: the routine and its body are the customer's, started over each
    // time (an iterator method would make a new body, and the engine a new routine, at each start).
    private WishChange? _wishChange;
    private Routine? _wishChangeRun;
    private WaitForSeconds? _wait;

    /// <summary>
    /// The change of wish, step by step: half the walk's time, the balloon shrinks for 0.5 s, no wish for 1–3 s, then a
    /// new wish.
    /// </summary>
    private sealed class WishChange(CustomerCtrl customer) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var c = customer;
            // One wait, read as it is yielded, serves each pause.
            var wait = c._wait ??= new WaitForSeconds(0);
            // For a walk of 4 seconds, the balloon shrinks at 2 and the wish is gone at 2.5; the
            // new one comes 1 to 3 seconds later, at 3.5 to 5.5. If the walk ends first, the
            // customer is switched off and OnDisable stops the routine.
            switch (_step++)
            {
                case 0:
                    wait.Seconds = c.walkTime * 0.5f;
                    break;
                case 1:
                    if (c.iconSr != null) c._iconScale = c.iconSr.Transform.TweenScale(Vector3.Zero, 0.5f, c._iconScale);
                    wait.Seconds = 0.5f;
                    break;
                case 2:
                    // The wish is dropped only after the balloon has shrunk, so a touch during
                    // those 0.5 seconds still counts.
                    c.wantFlowerNum = 0;
                    wait.Seconds = c.Random.NextInt(1, 3);
                    break;
                case 3:
                    Current = null;
                    c.SetWantFlower();
                    return false;
                default:
                    return false;
            }
            Current = wait;
            return true;
        }
    }

    // ---- balloon ----

    /// <summary>The picture name of the balloon shown last.</summary>
    public string balloonName { get; private set; } = "";

    public void ShowIcon(string str)
    {
        balloonName = str;
        if (iconSr == null) return;
        var sprite = ResMgr.instance?.ui_sa?.GetSprite(str);
        // A missing picture is logged, but the balloon still opens without a sprite.
        if (sprite == null) World.Platform.Log.Log("NO SPRITE !!! -> " + str);
        iconSr.Sprite = sprite;
        iconSr.GameObject.SetActive(true);
        var t = iconSr.Transform;
        t.KillTweens();
        // A shake cut short can leave the balloon off its height, so the height is restored once
        // the tweens are killed.
        t.LocalPosition = t.LocalPosition with { Y = BalloonY };
        t.LocalScale = Vector3.Zero;
        _iconScale = t.TweenScale(new Vector3(Transform.LocalScale.X, 1, 1), 0.5f, _iconScale).SetEase(Ease.OutBack);
    }

    public void HideIcon() => iconSr?.GameObject.SetActive(false);

    public void ShakeIcon()
    {
        if (iconSr != null)
        {
            var t = iconSr.Transform;
            t.KillTweens();
            t.LocalPosition = t.LocalPosition with { Y = BalloonY };
            // Full size is set at once, since the shake may interrupt the balloon while it grows
            // or shrinks.
            t.LocalScale = new Vector3(Transform.LocalScale.X, 1, 1);
            // Twenty legs of 0.05 seconds last 1 second, and an even number of them ends back at
            // BalloonY.
            t.TweenLocalMoveY(BalloonY + 0.2f, 0.05f).SetLoops(20, LoopType.Yoyo);
        }
        World.Platform.Haptics.Play(HapticKind.Failure);
    }

    // ---- touch and trade ----

    public void Touch()
    {
        if (wantFlowerNum == 0 || tradeSlotIdx != -1 || tradeWaitSlotIdx != -1) return;
        // Fixes the wish from here on, even if the customer is turned away below and keeps
        // walking.
        StopChangeWantFlowerTimer();
        // Only the sound depends on the display here; the sale itself is decided one second into
        // Trade.
        SoundMgr.instance?.PlaySfx(ShopCtrl.IsOnDisplay(wantFlowerNum) ? "Pop_Up" : "Negative_3", false, 0.5f);

        var shop = Shop;
        var slot = shop.GetPosibleTraderSlotIdx();
        if (slot == -1)
        {
            var wait = shop.GetPosibleTraderWaitSlotIdx();
            // isTradingFailed stays true for the 1.5 + 3 = 4.5 seconds in which Trade plays out a
            // refusal. A customer touched then shakes its balloon and walks on, even if a spot is
            // free.
            if (wait == -1 || shop.isTradingFailed)
            {
                ShakeIcon();
                return;
            }
            StopWalking();
            Transform.LocalPosition = shop._traderWaitTr[wait].LocalPosition;
            shop._waitTrader[wait] = this;
            HideIcon();
            tradeWaitSlotIdx = wait;
            if (sr != null) sr.SortingOrder = CounterOrder;
            Transform.LocalScale = Vector3.One;
            SetStatus(2);
        }
        else
        {
            if (shop.isTradingFailed)
            {
                ShakeIcon();
                return;
            }
            StartTrade(slot);
            // A waiting customer keeps its collider and is held off by the tradeWaitSlotIdx check
            // above instead. Set enables the collider again.
            if (coll != null) coll.Enabled = false;
        }
        isDone = true;
        shop.SetCustomer();
    }

    /// <summary>Takes counter spot <paramref name="idx"/>; served now, or queued while another trade runs.</summary>
    public void StartTrade(int idx)
    {
        var shop = Shop;
        StopWalking();
        Transform.LocalPosition = shop._traderTr[idx].LocalPosition;
        shop._traderOn[idx] = true;
        HideIcon();
        tradeSlotIdx = idx;
        if (sr != null) sr.SortingOrder = CounterOrder;
        Transform.LocalScale = Vector3.One;
        SetStatus(2);
        // Only a customer moving up from waiting clears its place; one straight from the street
        // must leave another's entry alone. The length check allows for fewer waiting spots than
        // counter spots.
        if (idx < shop._waitTrader.Length && shop._waitTrader[idx] == this)
        {
            shop._waitTrader[idx] = null;
            tradeWaitSlotIdx = -1;
        }
        // The counter spot is taken at once, but the trade itself waits its turn: a queued
        // customer stands there until its RunTrade is called.
        if (shop.isTradingNow)
        {
            shop.EnqueueTrade(this);
            return;
        }
        // Has to be set here, as RunTrade does not touch the flag.
        shop.isTradingNow = true;
        RunTrade();
    }

    /// <summary>Starts this customer's trade at its counter spot.</summary>
    public void RunTrade() => StartRoutine(Trade());

    private IEnumerator Trade()
    {
        var shop = Shop;
        // Cleared before the flower is handed over, because the loop after GiveFlower waits for it
        // to become true. A value left from the previous trade would end that wait at once.
        shop.isTradingComplete = false;
        shop.ShowQuilloIcon("balloon_text_hello", 3f);
        yield return new WaitForSeconds(1f);

        // The shop is asked only now, so the flower may have gone since the touch. The number it
        // returns in sold, not the wish, decides the picture and the rewards.
        if (!shop.Trade(wantFlowerNum, out var sold))
        {
            shop.isTradingFailed = true;
            shop.ShowQuilloIcon("balloon_text_sorry", 1.5f);
            SoundMgr.instance?.PlaySfx("Flower_Sell_Failed", false, 0.5f);
            yield return new WaitForSeconds(1.5f);
            ShowIcon("balloon_emo_angry");
            shop.ShowQuilloIcon("balloon_emo_sad", 3f);
            yield return new WaitForSeconds(3f);
            HideIcon();
            shop.isTradingFailed = false;
        }
        else
        {
            shop.ShowQuilloIcon("balloon_text_thanks", 3f);
            shop.GiveFlower(sold);
            SoundMgr.instance?.PlaySfx("Flower_Sell_Success", false, 0.5f);
            while (!shop.isTradingComplete) yield return null;

            // Must be true before GoOutAfterTrade so that Walk shows the bag. After a refusal it
            // stays false and the customer leaves with the plain walk.
            isTradingSuccess = true;
            ShowIcon("balloon_emo_smile");
            SetStatus(3);
            if (flower != null)
            {
                flower.Sprite = Common.GetCropFlowerSprite(sold);
                flower.GameObject.SetActive(true);
            }
            SetFlowerPos(0);
            DropSaleRewards(sold);
            yield return new WaitForSeconds(1f);
        }

        var idx = tradeSlotIdx;
        // The spot is freed before the waiter's StartTrade marks it taken again; the other way
        // round, an occupied spot would count as free. The waiter also moves up before
        // DequeueTrade, so if isTradingNow is still set it is already in the queue by then.
        shop._traderOn[idx] = false;
        GoOutAfterTrade();
        if (idx < shop._waitTrader.Length && shop._waitTrader[idx] is { } waiting) waiting.StartTrade(idx);
        shop.DequeueTrade();
    }

    private void DropSaleRewards(int sold)
    {
        if (IsTutorialSaleStep)
        {
            // The tutorial gives this fixed coin drop in place of the flower's own rewards, then
            // goes on to its next step after a second.
            Gm.DropItem(DropItemType.Coin, 0, 2, Transform.Position, Shop.dropItemParent, ShopCtrl.DropSortingOrder, true);
            Gm.tutorialCtrl?.DelayAndShow(1f, TutorialAfterSaleStep, true);
            return;
        }
        // A number without flower info drops nothing and logs nothing.
        if (DataMgr.instance.GetFlowerInfo(sold) is not { } f) return;
        const int count = 1;
        DropItem(DropItemType.Exp, f.Sell_RewardExpRate, f.Sell_RewardExpAmount * count);
        // Coins take their rate and amount from the Sell_RewardHeart fields.
        DropItem(DropItemType.Coin, f.Sell_RewardHeartRate, f.Sell_RewardHeartAmount * count);
        DropGoldenSeed("0", f.Sell_RewardGoldenSeedRate, f.Sell_RewardGoldenSeedAmount * count);
        DropCollection(f.Sell_RewardCollectionId_1, f.Sell_RewardCollectionRate_1);
        DropCollection(f.Sell_RewardCollectionId_2, f.Sell_RewardCollectionRate_2);
        DropCollection(f.Sell_RewardCollectionId_3, f.Sell_RewardCollectionRate_3);
        DropCollection(f.Sell_RewardCollectionId_4, f.Sell_RewardCollectionRate_4);
        DropCollection(f.Sell_RewardCollectionId_5, f.Sell_RewardCollectionRate_5);
        if (f.NeedCurrency == GoldenCurrency && Gm.backend is { } backend)
        {
            backend.GetCurrentWeekIdx(-1, out var current, out var last);
            if (current != -1 || last == 3)
                backend.InsertLog("SellGoldenSeed", "GoldenSeed",
                    string.Format(CultureInfo.InvariantCulture, "SellGoldenSeed : {0}", Gm.user.GoldenSeed));
        }
    }

    public void DropItem(DropItemType type, float rate, int amount) =>
        Gm.DropItem(type, rate, amount, Transform.Position, Shop.dropItemParent, ShopCtrl.DropSortingOrder, false);

    public void DropGoldenSeed(string imageNo, float rate, int amount) =>
        Gm.DropGoldenSeed(imageNo, rate, amount, Transform, Shop.dropItemParent, ShopCtrl.DropSortingOrder);

    public void DropCollection(string id, float rate)
    {
        // A flower may fill fewer than five collection places; an empty id is passed over.
        if (string.IsNullOrEmpty(id)) return;
        Gm.DropCollection(id, rate, Transform, Shop.dropItemParent, ShopCtrl.DropSortingOrder);
    }

    /// <summary>Walks out from the counter spot to its exit point.</summary>
    public void GoOutAfterTrade()
    {
        var exits = Shop._traderExitTr;
        // Exits share the counter's index. Where there is no exit for it, dest stays as it was and
        // the customer walks on to its earlier target.
        if (tradeSlotIdx >= 0 && tradeSlotIdx < exits.Length) dest = exits[tradeSlotIdx];
        if (sr != null) sr.SortingOrder = StreetOrder;
        Walk();
    }

    public void SetFlowerPos(int idx)
    {
        if (flower == null || idx < 0 || idx >= FlowerPoses.Length) return;
        flower.Transform.LocalPosition = FlowerPoses[idx].Pos;
        flower.SortingOrder = FlowerPoses[idx].Order;
    }

    // ---- pause, arrow, pictures ----

    public void SetPause(bool isPause)
    {
        _isPaused = isPause;
        if (anim != null) anim.Speed = isPause ? 0 : 1;
        // walkTween still refers to the last walk after Arrive, so one that has ended is left
        // alone.
        if (walkTween is { IsActive: true } walk) walk.TimeScale = isPause ? 0 : 1;
    }

    public void StartShowRedArrow()
    {
        if (redArrowTr == null) return;
        redArrowTr.GameObject.SetActive(true);
        redArrowTr.KillTweens();
        redArrowTr.LocalPosition = redArrowTr.LocalPosition with { Y = ArrowLow };
        // Loops without end, so StopShowRedArrow or OnDisable has to kill it.
        redArrowTr.TweenLocalMoveY(ArrowHigh, 0.5f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    public void StopShowRedArrow()
    {
        if (redArrowTr == null) return;
        redArrowTr.KillTweens();
        redArrowTr.GameObject.SetActive(false);
    }

    private void SetStatus(int value)
    {
        // Must be stored before LoadFrames, which picks the clip by it. The time goes back to 0 so
        // the new clip starts at its first picture.
        status = value;
        anim?.SetInteger("status", value);
        _frameTime = 0;
        LoadFrames();
        ShowFrame(0);
    }

    protected override void Update()
    {
        if (_isPaused || _frames.Length < 2 || sr == null) return;
        _frameTime += World.Clock.DeltaTime;
        // At 8 pictures a second, 1 second gives frame 8, which ShowFrame wraps to picture 2 in a
        // sequence of six.
        ShowFrame((int)(_frameTime * FramesPerSecond));
    }

    private void ShowFrame(int frame)
    {
        if (sr == null || _frames.Length == 0) return;
        sr.Sprite = _frames[frame % _frames.Length];
    }

    // The look is the customer's own picture sequence for the status, read once per change of status. Pooled
    // customers walk by again and again: each sequence is looked up once for all of them, for the pictures it was
    // found in, and forgotten with them.
    private void LoadFrames()
    {
        _frames = [];
        // With an animator the sequence stays empty, so Update and ShowFrame leave the sprite
        // alone.
        if (anim != null) return;
        var res = ResMgr.instance;
        var looks = res == null ? null : LooksIn.GetValue(res, static _ => new());
        var look = (skinIdx, Math.Clamp(status, 0, 3));
        if (looks != null && looks.TryGetValue(look, out var known))
        {
            _frames = known;
            return;
        }
        // Skin 0 with status 1 looks for npc1_ani_walk_right_bag_00, then _01 and so on. The first
        // missing number ends the sequence, so a gap hides the pictures after it, and 16 is the
        // limit.
        var clip = "npc" + (skinIdx + 1).ToString(CultureInfo.InvariantCulture) + "_ani_" + StatusClips[look.Item2] + "_";
        var frames = new List<Sprite>();
        while (frames.Count < 16 && Find(res, clip + frames.Count.ToString("00", CultureInfo.InvariantCulture)) is { } sprite) frames.Add(sprite);
        _frames = frames.ToArray();
        // Customers of the same look share this array, so it must not be changed in place. An
        // empty result is kept too; with no ResMgr nothing is kept and the next call searches
        // again.
        if (looks != null) looks[look] = _frames;
    }

    private static readonly ConditionalWeakTable<ResMgr, Dictionary<(int Skin, int Status), Sprite[]>> LooksIn = new();

    /// <summary>
    /// The sets are tried in this order, and the first one that has the name wins.
    /// </summary>
    private static Sprite? Find(ResMgr? res, string name) =>
        res?.seq_sa?.GetSprite(name) ?? res?.ui_sa?.GetSprite(name) ?? res?.other_sa?.GetSprite(name);
}
