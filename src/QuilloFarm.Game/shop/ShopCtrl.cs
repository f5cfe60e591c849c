using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Shop;

/// <summary>
/// The shop screen: the street with its customers, the counter and waiting spots and the serving queue, the truck
/// that drives in with the luggage, the display slots (final and tentative) and the shop's pause while the luggage
/// popup is open.
/// </summary>
public sealed class ShopCtrl : Component, IShopView
{
    public const int DropSortingOrder = 130;
    private const float TruckStartX = -9f, TruckStopX = -5.25f, TruckDriveTime = 1f;

    /// <summary>About how long the giving clip takes to its "give" event.</summary>
    private const float GiveTime = 1f;

    public SpriteRenderer? groundSr { get; set; }
    public SpriteRenderer? bgSr { get; set; }
    public SpriteRenderer? shopSr { get; set; }
    public Animator? bgAnim { get; set; }
    public SpriteRenderer? signSr { get; set; }

    /// <summary>The shop character behind the counter.</summary>
    public QuilloCtrl? quilloCtrl;

    /// <summary>The shop's trucks, one per grade, and the active one.</summary>
    public ITruckView[] _truckCtrl { get; set; } = [];
    public ITruckView? truckCtrl { get; set; }
    public Transform? truckParentTr;

    public Transform[] _customerTr = [];
    public Transform[] _traderTr = [];
    public Transform[] _traderWaitTr = [];
    public Transform[] _traderExitTr = [];
    public bool[] _traderOn = [];
    public CustomerCtrl?[] _waitTrader = [];

    public bool isTradingNow;
    public bool isTradingComplete;
    public bool isTradingFailed;

    public Template? customerPrefab;
    public Transform? customerParent;
    public readonly List<CustomerCtrl> _customer = new();
    public Transform? dropItemParent;
    public SortingGroup? shopSortingGroup;
    public Transform[] _signParent = [];
    public readonly List<int> _lastCustomerTrIdx = new();
    public readonly Queue<CustomerCtrl> _tradeQue = new();

    /// <summary>One picture per display slot; their count is the number of slots.</summary>
    public SpriteRenderer[] _flowerSr = [];

    /// <summary>The flower tentatively placed in each slot while the luggage popup is open, 0 for none.</summary>
    public readonly List<int> _tempDisplayInfo = new();

    /// <summary>Luggage index → the slot tentatively holding that flower.</summary>
    public readonly Dictionary<int, int> _tempDisplayDict = new();

    private static GameMgr Gm => GameMgr.instance;
    private static List<int> Display => DataMgr.instance._displayInfo;
    private IRandom Random => World.Platform.Random;

    public int SlotCount => _flowerSr.Length;

    /// <summary>The shop's luggage popup, once the layout has one.</summary>
    public LuggagePopupCtrl? luggagePopup => Gm?.luggagePopupCtrl_shop as LuggagePopupCtrl;

    protected override void Awake()
    {
        isTradingNow = false;
        isTradingComplete = false;
        isTradingFailed = false;
        // A world torn down while the luggage popup held the shop still must not start the next one stopped.
        World.Tweens().DefaultIgnoreTimeScale = false;
        World.Clock.TimeScale = 1f;
    }

    protected override void Start()
    {
        if (quilloCtrl != null) quilloCtrl.onGive = () => isTradingComplete = true;
    }

    // ---- truck ----

    /// <summary>The truck drives in to the kerb, shaking on the way.</summary>
    public void MoveTruck()
    {
        if (truckCtrl is TruckCtrl truck) truck.IdleTruck();
        if (truckParentTr == null) return;
        truckParentTr.KillTweens();
        var p = truckParentTr.LocalPosition;
        truckParentTr.LocalPosition = p with { X = TruckStartX };
        truckParentTr.TweenLocalMoveX(TruckStopX, TruckDriveTime).OnComplete(() =>
        {
            if (truckCtrl is not TruckCtrl arrived) return;
            arrived.Transform.KillTweens();
            arrived.Transform.LocalPosition = arrived.Transform.LocalPosition with { Y = 0 };
        });
    }

    // ---- customers ----

    /// <summary>Tops the passers-by up to the level's number of customers.</summary>
    public void SetCustomer()
    {
        if (customerParent == null || _customerTr.Length == 0) return;
        var wanted = Gm.isTutorial ? 2 : Gm.currentLevelInfo?.CustomerAmount ?? 0;
        var present = 0;
        foreach (var c in _customer)
            if (!c.isDone) present++;
        var types = DataMgr.instance._customerInfo;
        if (types.Count == 0) return;
        for (var n = present; n < wanted; n++)
        {
            var start = PickStartPoint(Random, _customerTr.Length, _lastCustomerTrIdx);
            var dest = _customerTr[Math.Min(PairedEndPoint(start), _customerTr.Length - 1)];
            var go = Gm.GetObj(ShopTemplates.CustomerName, customerPrefab, _customerTr[start].LocalPosition, customerParent, true);
            go.Transform.LocalScale = Vector3.One;
            var p = go.Transform.LocalPosition;
            go.Transform.LocalPosition = p with { Z = -0.012f };
            var customer = go.GetComponent<CustomerCtrl>()!;
            // Passers-by come now and then while the farm is in play: the list of absent types is kept, not made anew.
            IReadOnlyList<CustomerInfo> candidates = types;
            if (_customer.Count < types.Count)
            {
                _absentTypes.Clear();
                foreach (var t in types)
                    if (!IsPresent(t.key)) _absentTypes.Add(t);
                // Types sharing a key can all be present with room left: then any type may come.
                if (_absentTypes.Count > 0) candidates = _absentTypes;
            }
            customer.Set(DrawCustomerType(Random, candidates), dest);
            _customer.Add(customer);
        }
    }

    private readonly List<CustomerInfo> _absentTypes = new();

    private bool IsPresent(string? key)
    {
        foreach (var c in _customer)
            if (c.info?.key == key) return true;
        return false;
    }

    /// <summary>
    /// The street of another city: every passer-by leaves at once; customers already at the counter or waiting behind
    /// it are served first. New passers-by then come as usual.
    /// </summary>
    public void RenewCustomers()
    {
        foreach (var customer in _customer.Where(c => !c.isDone).ToList())
        {
            customer.GameObject.SetActive(false);
            _customer.Remove(customer);
        }
        SetCustomer();
    }

    /// <summary>
    /// A street end point drawn uniformly among those the last two new customers did not use; it joins that record,
    /// which keeps only the last two.
    /// </summary>
    public static int PickStartPoint(IRandom random, int pointCount, List<int> lastUsed)
    {
        var free = 0;
        for (var i = 0; i < pointCount; i++)
            if (!lastUsed.Contains(i)) free++;
        // With too few points for the rule, any point serves.
        var any = free == 0;
        var pick = random.NextInt(0, (any ? pointCount : free) - 1);
        var start = 0;
        for (var i = 0; i < pointCount; i++)
        {
            if (!any && lastUsed.Contains(i)) continue;
            if (pick-- == 0)
            {
                start = i;
                break;
            }
        }
        lastUsed.Add(start);
        if (lastUsed.Count > 2) lastUsed.RemoveAt(0);
        return start;
    }

    /// <summary>The far end of the street from a start point: 0 ↔ 1, 2 → 3, any other → 2.</summary>
    public static int PairedEndPoint(int start) => start switch
    {
        0 => 1,
        1 => 0,
        2 => 3,
        _ => 2,
    };

    /// <summary>The first candidate, in table order, whose running sum of weights exceeds a draw below the total.</summary>
    public static CustomerInfo DrawCustomerType(IRandom random, IReadOnlyList<CustomerInfo> candidates)
    {
        var total = 0;
        for (var i = 0; i < candidates.Count; i++) total += Math.Max(0, candidates[i].SpawnProb);
        // Weights that add up to nothing leave a plain uniform choice.
        if (total <= 0) return candidates[random.NextInt(0, candidates.Count - 1)];
        var r = random.NextInt(0, total - 1);
        var sum = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            sum += Math.Max(0, candidates[i].SpawnProb);
            if (sum > r) return candidates[i];
        }
        return candidates[^1];
    }

    /// <summary>A customer left the street or the shop: it no longer takes part.</summary>
    public void RemoveCustomer(CustomerCtrl customer)
    {
        _customer.Remove(customer);
        SetCustomer();
    }

    // ---- spots and queue ----

    public int GetPosibleTraderSlotIdx()
    {
        var free = Enumerable.Range(0, _traderOn.Length).Where(i => !_traderOn[i]).ToList();
        return free.Count == 0 ? -1 : free[Random.NextInt(0, free.Count - 1)];
    }

    public int GetPosibleTraderWaitSlotIdx()
    {
        var free = Enumerable.Range(0, _waitTrader.Length).Where(i => _waitTrader[i] == null).ToList();
        return free.Count == 0 ? -1 : free[Random.NextInt(0, free.Count - 1)];
    }

    public void EnqueueTrade(CustomerCtrl c) => _tradeQue.Enqueue(c);

    /// <summary>Serves the next queued customer, or ends the serving.</summary>
    public void DequeueTrade()
    {
        if (_tradeQue.Count > 0) _tradeQue.Dequeue().RunTrade();
        else isTradingNow = false;
    }

    // ---- pause ----

    /// <summary>
    /// Stops or restarts game time. While paused, new tweens run in real time so popups still move; on resuming the
    /// field timers are worked out again from their dates, since the per-second tick stood still.
    /// </summary>
    public void SetPause(bool isPause)
    {
        World.Tweens().DefaultIgnoreTimeScale = isPause;
        World.Clock.TimeScale = isPause ? 0f : 1f;
        if (!isPause) TimeMgr.instance?.SetRemainTime();
        foreach (var c in _customer) c.SetPause(isPause);
    }

    // ---- the shop character ----

    /// <summary>The shop character's balloon shown last.</summary>
    public string quilloIconName { get; private set; } = "";

    /// <summary>Shows a balloon over the shop character for <paramref name="dur"/> seconds.</summary>
    public void ShowQuilloIcon(string str, float dur)
    {
        quilloIconName = str;
        quilloCtrl?.ShowIcon(str, dur);
    }

    /// <summary>The shop character hands <paramref name="flowerNum"/> over; <see cref="isTradingComplete"/> rises at its "give" event.</summary>
    public void GiveFlower(int flowerNum)
    {
        if (quilloCtrl == null)
        {
            isTradingComplete = true;
            return;
        }
        if (quilloCtrl.flower_give != null) quilloCtrl.flower_give.Sprite = Common.GetCropFlowerSprite(flowerNum);
        quilloCtrl.GiveAction();
        // A character without its clips (a host that loaded none) raises no event: the hand-over takes the clip's time.
        if (quilloCtrl.anim == null) StartRoutine(CompleteGiveWithoutClip());
    }

    private IEnumerator CompleteGiveWithoutClip()
    {
        yield return new WaitForSeconds(GiveTime);
        isTradingComplete = true;
    }

    // ---- display ----

    /// <summary>Grows the display list to the slot count and shows each slot's final or tentative flower.</summary>
    public void RefreshDisplay()
    {
        var display = Display;
        for (var i = 0; i < _flowerSr.Length; i++)
        {
            if (display.Count <= i) display.Add(0);
            var slot = _flowerSr[i];
            if (display[i] > 0)
            {
                slot.Sprite = Common.GetCropFlowerSprite(display[i]);
                slot.GameObject.SetActive(true);
            }
            else
            {
                slot.GameObject.SetActive(i < _tempDisplayInfo.Count && _tempDisplayInfo[i] > 0);
            }
        }
    }

    public void InitTempDisplayInfo()
    {
        _tempDisplayInfo.Clear();
        for (var i = 0; i < Display.Count; i++) _tempDisplayInfo.Add(0);
        _tempDisplayDict.Clear();
    }

    /// <summary>Places (or with <paramref name="isAdd"/> false takes back) a luggage flower on the first free slot, tentatively.</summary>
    public void SetTempDisplay(int luggageIdx, int flowerNum, bool isAdd)
    {
        if (isAdd)
        {
            if (_tempDisplayDict.ContainsKey(luggageIdx)) return;
            for (var i = 0; i < _tempDisplayInfo.Count && i < Display.Count && i < _flowerSr.Length; i++)
            {
                if (Display[i] != 0 || _tempDisplayInfo[i] != 0) continue;
                _tempDisplayInfo[i] = flowerNum;
                _flowerSr[i].Sprite = Common.GetCropFlowerSprite(flowerNum);
                _flowerSr[i].GameObject.SetActive(true);
                _tempDisplayDict[luggageIdx] = i;
                return;
            }
            return;
        }
        if (!_tempDisplayDict.Remove(luggageIdx, out var slot)) return;
        if (slot < _flowerSr.Length && (slot >= Display.Count || Display[slot] == 0)) _flowerSr[slot].GameObject.SetActive(false);
        if (slot < _tempDisplayInfo.Count) _tempDisplayInfo[slot] = 0;
    }

    /// <summary>Makes a tentative placement final; false when it no longer matches (slot taken, other flower).</summary>
    public bool SetDisplay(int luggageIdx, int flowerNum)
    {
        if (!_tempDisplayDict.TryGetValue(luggageIdx, out var slot)) return false;
        if (slot >= _tempDisplayInfo.Count || slot >= Display.Count || slot >= _flowerSr.Length) return false;
        if (_tempDisplayInfo[slot] != flowerNum || Display[slot] != 0) return false;
        Display[slot] = flowerNum;
        _flowerSr[slot].Sprite = Common.GetCropFlowerSprite(flowerNum);
        _flowerSr[slot].GameObject.SetActive(true);
        return true;
    }

    /// <summary>Sells <paramref name="flowerNum"/> from the first slot showing it; false when none does.</summary>
    public bool Trade(int flowerNum, out int getFlowerNum)
    {
        var display = Display;
        var slot = display.IndexOf(flowerNum);
        if (flowerNum <= 0 || slot < 0)
        {
            getFlowerNum = 0;
            return false;
        }
        getFlowerNum = display[slot];
        display[slot] = 0;
        if (slot < _flowerSr.Length) _flowerSr[slot].GameObject.SetActive(false);
        luggagePopup?.SetDisplayableCount();
        return true;
    }

    /// <summary>Whether <paramref name="flowerNum"/> is on a display slot.</summary>
    public static bool IsOnDisplay(int flowerNum) => flowerNum > 0 && Display.Contains(flowerNum);

    /// <summary>Refreshes the loaded flowers of the farm and the shop truck.</summary>
    public void RefreshTrucks()
    {
        if (Gm.truckCtrl is TruckCtrl farm) farm.RefreshLoadedFlower();
        if (truckCtrl is TruckCtrl shop) shop.RefreshLoadedFlower();
    }
}
