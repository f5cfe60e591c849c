/*
 * Runs one farm field from its stored record. Set binds the record, works out the growth from its
 * dates and forces a first redraw; after that RefreshTime moves the stage on as the remaining time
 * falls, and SetStatus brings the pictures, balloon and water icon into line. Touch chooses what
 * to do by status and sends the character to dig, water or harvest. StartGrow, GiveWater and
 * Harvest change the record and roll the rewards. A delayed action waits in cb, and further
 * touches are ignored until it has run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// One farm field bound to its record: its ground, balloon, plant and water icon, the growth timing from the stored
/// dates, the touch per state, the pending action and the rewards of sowing, watering and harvest.
/// </summary>
public sealed class FieldCtrl : Component
{
    /// <summary>The farm's drop order; drops of any other order belong to the shop.</summary>
    public const int FarmDropOrder = 12;

    private const int WaterTutorialStep = 12;

    /// <summary>Growth below this many seconds still shows the seed.</summary>
    private const double SeedSeconds = 20;

    /// <summary>
    /// CreateField fills these renderers before the component is attached; the drawing methods use
    /// them without a null check.
    /// </summary>
    public SpriteRenderer fieldSr = null!;
    public SpriteRenderer seedSr = null!;
    public SpriteRenderer plantSr = null!;
    public SpriteRenderer iconSr = null!;
    public SpriteRenderer waterIconSr = null!;

    /// <summary>The growth fraction above which the plant counts as grown.</summary>
    public float leafProgress = 0.7f;

    /// <summary>
    /// The bound record, null until Set. Status changes are written straight into it, so what
    /// SaveFieldInfo stores and what the field shows come from the same object.
    /// </summary>
    public FieldInfo? info;
    /// <summary>
    /// Grown share of the needed time, from 0 to 1. It is derived from the record and must be up to
    /// date before SetStatus, because SetSprite chooses the plant picture by it.
    /// </summary>
    public float progress;
    /// <summary>
    /// Held only while progress lies strictly between 0 and 1; SetProgressBar takes it from the
    /// pool and lets it go.
    /// </summary>
    public FieldGaugeCtrl? fieldGaugeCtrl;
    public Transform? gaugePos;
    public GameObject? flowerEffect;
    /// <summary>
    /// The last water state shown. CheckWaterReady compares against it so the icon's pop-up does
    /// not restart every second, and Touch uses it to choose between watering and showing the time.
    /// </summary>
    public bool isWaterReady;
    public bool isInit;
    /// <summary>
    /// Gate for RefreshTime: opened by CheckProgress when time remains, closed when the plant is
    /// ripe or by UnregistRefreshTime.
    /// </summary>
    public bool isRegistRefreshTime;

    /// <summary>The pending action; none when no action is pending.</summary>
    public Action? cb;

    private Routine? showRemainTime;
    private Routine? waitAndFieldAction;

    private static GameMgr gm => GameMgr.instance;

    /// <summary>
    /// An unbound field reads as Lock.
    /// </summary>
    private FieldStatus status => info?.status ?? FieldStatus.Lock;

    private static bool IsGrowing(FieldStatus s) => s is FieldStatus.Growing_seed or FieldStatus.Growing_leaf or FieldStatus.Growing_flower;

    public void Init()
    {
        gaugePos = Transform.Find("GaugePos");
        isInit = true;
    }

    public void Set(FieldInfo fieldInfo)
    {
        if (!isInit) Init();
        ActiveSpeechIcon(false, false);
        info = fieldInfo;
        // A record whose flower is gone (an unknown number) would otherwise grow nothing for ever: it may be dug again.
        if (info.flowerInfo == null && (IsGrowing(info.status) || info.status == FieldStatus.Harvestable))
            info.status = FieldStatus.ReDiggable;
        // The remaining time must be set before CheckProgress, which decides by it whether the
        // field is still growing.
        info.SetRemainTime(Common.NowTime);
        CheckProgress();
        // Growth may have run out since the record was last updated. CheckProgress has then put
        // progress at 0 because the status was still a growing one, so both status and progress
        // are corrected here, before the redraw.
        if (info.remainTime == 0 && IsGrowing(info.status) && info.flowerNum != 0)
        {
            info.status = FieldStatus.Harvestable;
            progress = 1;
        }
        SetStatus(info.status, true);
    }

    public void SetStatus(FieldStatus newStatus) => SetStatus(newStatus, false);

    public void SetStatus(FieldStatus newStatus, bool isFirstSet)
    {
        // The first set skips the equality test: the record already holds its status, but nothing
        // has been drawn for it yet.
        if (info == null || (!isFirstSet && newStatus == info.status)) return;
        info.status = newStatus;
        SetSprite();
        SetSpeechIcon();
        // Runs last so that the tutorial's water balloon can replace the one SetSpeechIcon has
        // just chosen.
        CheckWaterReady();
    }

    // ---- growth ----

    private void CheckProgress()
    {
        if (info == null) return;
        if (info.remainTime > 0)
        {
            progress = Fraction();
            isRegistRefreshTime = true;
            RefreshTime();
        }
        else
        {
            // No time remains, so growth has either ended or not begun; only a Harvestable record
            // counts as full. The dates are cleared so that they cannot carry over into the next
            // sowing.
            progress = info.status == FieldStatus.Harvestable ? 1 : 0;
            info.seedDate = null;
            info.waterDate = null;
            info.waterTime = 0;
        }
    }

    /// <summary>
    /// With needTime 100 and remainTime 25 this gives 0.75. A missing record or a needTime of 0 or
    /// less gives 1, which also avoids dividing by zero.
    /// </summary>
    private float Fraction() => info is { needTime: > 0 } i ? 1f - (float)i.remainTime / i.needTime : 1f;

    /// <summary>Recomputes progress and stage; called after each second's countdown.</summary>
    public void RefreshTime()
    {
        if (!isRegistRefreshTime || info == null) return;
        progress = Fraction();
        if (progress >= 1)
        {
            // Progress is already 1 here, so the redraw inside SetStatus picks the grown picture.
            SetStatus(FieldStatus.Harvestable);
            isRegistRefreshTime = false;
            info.seedDate = null;
        }
        else
        {
            // The seed stage is measured in seconds and the later ones by fraction. With needTime
            // 100 and leafProgress 0.7, 10 seconds grown is seed, 30 is leaf and 75 is flower.
            // With needTime 20 the fraction passes 0.7 after 14 seconds, so the plant goes from
            // seed to flower without a leaf stage.
            var grown = info.needTime - info.remainTime;
            if (grown >= SeedSeconds && progress <= leafProgress && status != FieldStatus.Growing_leaf)
                SetStatus(FieldStatus.Growing_leaf);
            else if (progress > leafProgress && status != FieldStatus.Growing_flower)
                SetStatus(FieldStatus.Growing_flower);
            else if (grown < SeedSeconds && progress <= leafProgress && status != FieldStatus.Growing_seed)
                SetStatus(FieldStatus.Growing_seed);
        }
        // Both calls run even when the stage is unchanged, since the gauge moves and water can
        // fall due within a stage.
        SetProgressBar();
        CheckWaterReady();
    }

    public void UnregistRefreshTime() => isRegistRefreshTime = false;

    public void StartGrow()
    {
        // The flower number must be on the record before this call; 0 means nothing was sown and
        // the call does nothing.
        if (info == null || info.flowerNum == 0) return;
        var now = Common.NowTime;
        info.seedDate = now;
        info.SetRemainTime(now);
        CheckProgress();
        RefreshTime();
        // The tutorial's sowing grows like any other but is neither saved nor rewarded here.
        if (gm.isTutorial) return;
        gm.backend?.SaveFieldInfo();
        if (info.flowerInfo is { } f)
            DropRewards(f.Plant_RewardExpRate, f.Plant_RewardExpAmount, f.Plant_RewardHeartRate, f.Plant_RewardHeartAmount,
                f.Plant_RewardGoldenSeedRate, f.Plant_RewardGoldenSeedAmount,
                (f.Plant_RewardCollectionId_1, f.Plant_RewardCollectionRate_1), (f.Plant_RewardCollectionId_2, f.Plant_RewardCollectionRate_2),
                (f.Plant_RewardCollectionId_3, f.Plant_RewardCollectionRate_3), (f.Plant_RewardCollectionId_4, f.Plant_RewardCollectionRate_4),
                (f.Plant_RewardCollectionId_5, f.Plant_RewardCollectionRate_5));
    }

    public void GiveWater()
    {
        // Watering counts only for a sown, still growing field with a known flower; otherwise
        // nothing changes and nothing drops.
        if (info?.seedDate is not { } seeded || info.remainTime <= 0 || info.flowerInfo is not { } f) return;
        var now = Common.NowTime;
        info.waterDate = now;
        // Water works by moving the sowing date back. A WaterTimeReduce of 60 makes the plant 60
        // seconds older, or 120 in the tutorial.
        info.seedDate = seeded.AddSeconds(-f.WaterTimeReduce * (gm.isTutorial ? 2 : 1));
        info.SetRemainTime(now);
        CheckProgress();
        // Needed when the water uses up the last of the time: CheckProgress then clears the dates
        // without refreshing, and this call, with the gate still open, makes the field
        // Harvestable.
        RefreshTime();
        if (gm.isTutorial) return;
        DropRewards(f.Water_RewardExpRate, f.Water_RewardExpAmount, f.Water_RewardHeartRate, f.Water_RewardHeartAmount,
            f.Water_RewardGoldenSeedRate, f.Water_RewardGoldenSeedAmount,
            (f.Water_RewardCollectionId_1, f.Water_RewardCollectionRate_1), (f.Water_RewardCollectionId_2, f.Water_RewardCollectionRate_2),
            (f.Water_RewardCollectionId_3, f.Water_RewardCollectionRate_3), (f.Water_RewardCollectionId_4, f.Water_RewardCollectionRate_4),
            (f.Water_RewardCollectionId_5, f.Water_RewardCollectionRate_5));
    }

    public void Harvest()
    {
        if (info == null) return;
        // The new status is set and saved before the rewards are rolled. Unlike StartGrow, the
        // save comes before the tutorial check, so it happens in the tutorial too.
        SetStatus(FieldStatus.ReDiggable);
        gm.backend?.SaveFieldInfo();
        if (gm.isTutorial) return;
        if (info.flowerInfo is { } f)
            DropRewards(f.Harvest_RewardExpRate, f.Harvest_RewardExpAmount, f.Harvest_RewardHeartRate, f.Harvest_RewardHeartAmount,
                f.Harvest_RewardGoldenSeedRate, f.Harvest_RewardGoldenSeedAmount,
                (f.Harvest_RewardCollectionId_1, f.Harvest_RewardCollectionRate_1), (f.Harvest_RewardCollectionId_2, f.Harvest_RewardCollectionRate_2),
                (f.Harvest_RewardCollectionId_3, f.Harvest_RewardCollectionRate_3), (f.Harvest_RewardCollectionId_4, f.Harvest_RewardCollectionRate_4),
                (f.Harvest_RewardCollectionId_5, f.Harvest_RewardCollectionRate_5));
        StopShowRemainTime();
    }

    // Each roll is independent, in the order experience, coins, golden seeds, then the five collection items.
    private void DropRewards(float expRate, int expAmount, float coinRate, int coinAmount, float seedRate, int seedAmount,
        params (string Id, float Rate)[] collections)
    {
        // The callers pass the flower table's "Heart" rate and amount as the coin values.
        DropItem(DropItemType.Exp, expRate, expAmount);
        DropItem(DropItemType.Coin, coinRate, coinAmount);
        DropGoldenSeed("0", seedRate, seedAmount);
        foreach (var (id, rate) in collections) DropCollection(id, rate);
    }

    public void DropItem(DropItemType type, float rate, int amount) =>
        gm.DropItem(type, rate, amount, Transform.Position, gm.dropItemParent, FarmDropOrder, false);

    public void DropGoldenSeed(string imageNo, float rate, int amount) =>
        gm.DropGoldenSeed(imageNo, rate, amount, Transform, gm.dropItemParent, FarmDropOrder);

    public void DropCollection(string id, float rate) =>
        gm.DropCollection(id, rate, Transform, gm.dropItemParent, FarmDropOrder);

    // ---- pictures ----

    private void SetSprite()
    {
        // Draws from status and progress together, so both must be current before the call.
        var s = status;
        var seedOn = s == FieldStatus.Growing_seed;
        seedSr.GameObject.SetActive(seedOn);
        if (seedOn)
        {
            // A fade still running from an earlier sowing is stopped first, or it would fight the
            // new two-second fade from transparent.
            seedSr.KillTweens();
            seedSr.Color = seedSr.Color.WithAlpha(0);
            seedSr.TweenFade(1, 2);
        }
        plantSr.GameObject.SetActive(s is FieldStatus.Growing_leaf or FieldStatus.Growing_flower or FieldStatus.Harvestable);
        var res = ResMgr.instance;
        switch (s)
        {
            case FieldStatus.Lock:
            case FieldStatus.Unlockable:
                fieldSr.Sprite = res?.field_lock;
                break;
            case FieldStatus.Diggable:
                fieldSr.Sprite = res?.field_unlock;
                break;
            case FieldStatus.Seedable:
                fieldSr.Sprite = res?.field_soil;
                break;
            case FieldStatus.ReDiggable:
                fieldSr.Sprite = res?.field_grass;
                break;
            default:
                // Growing and harvestable fields arrive here. Up to and including leafProgress the
                // plant is the baby picture on soil; above it, the grown picture on grass, raised
                // by 0.3. In the seed stage the picture is set as well, though the plant object is
                // switched off.
                var small = progress <= leafProgress;
                fieldSr.Sprite = small ? res?.field_soil : res?.field_grass;
                plantSr.Sprite = GetPlantSprite();
                plantSr.Transform.LocalPosition = small ? Vector3.Zero : new Vector3(0, 0.3f, 0);
                break;
        }
    }

    /// <summary>"flower03_baby" or "flower03_grown" for flower 3, by progress.</summary>
    public string GetPlantSpriteName() =>
        "flower" + (info?.flowerNum ?? 0).ToString("00", CultureInfo.InvariantCulture) + (progress <= leafProgress ? "_baby" : "_grown");

    public Sprite? GetPlantSprite() => UiSprite(GetPlantSpriteName());

    /// <summary>
    /// Gives null when the resources, the atlas or the picture is missing, and the renderer is then
    /// left without a sprite.
    /// </summary>
    private static Sprite? UiSprite(string name) => ResMgr.instance?.ui_sa?.GetSprite(name);

    private void SetSpeechIcon()
    {
        // Growing_leaf and Growing_flower have no case, so the balloon stays as it was. Set hides
        // both icons first, so a record loaded in one of those stages starts without a balloon.
        switch (status)
        {
            case FieldStatus.Lock:
            case FieldStatus.Growing_seed:
                ActiveSpeechIcon(false, false);
                break;
            case FieldStatus.Unlockable:
                ShowBalloon("balloon_lock", true);
                break;
            case FieldStatus.Diggable:
            case FieldStatus.ReDiggable:
                ShowBalloon("balloon_dig", false);
                break;
            case FieldStatus.Seedable:
                ShowBalloon("balloon_seed", false);
                break;
            case FieldStatus.Harvestable:
                ShowBalloon("balloon_check", false);
                ActiveWaterIcon(false, false);
                // One effect per ripening: the reference is kept until Touch starts the harvest,
                // so repeated calls do not take a second one from the pool.
                if (flowerEffect == null && gm.flowerEffectPrefab is { } effect)
                {
                    flowerEffect = gm.GetObj(effect.Name, effect, plantSr.Transform.Position, gm.dropItemParent, false);
                    flowerEffect.Transform.LocalScale = Vector3.One;
                    var p = flowerEffect.Transform.LocalPosition;
                    flowerEffect.Transform.LocalPosition = new Vector3(p.X, p.Y - 0.1f, -0.01f);
                }
                break;
        }
    }

    private void ShowBalloon(string sprite, bool isBounce)
    {
        iconSr.Sprite = UiSprite(sprite);
        balloonName = sprite;
        ActiveSpeechIcon(true, isBounce);
    }

    /// <summary>The picture name the balloon shows (kept even when the atlas lacks it).</summary>
    public string balloonName { get; private set; } = "";

    public void ActiveSpeechIcon(bool isActive, bool isBounce) => ActiveIcon(iconSr.Transform, isActive, isBounce);

    public void ActiveWaterIcon(bool isActive, bool isBounce) => ActiveIcon(waterIconSr.Transform, isActive, isBounce);

    private static void ActiveIcon(Transform tr, bool isActive, bool isBounce)
    {
        // Stopping old tweens matters most for the bounce, which loops for ever and would go on
        // moving an icon that is hidden or shown afresh.
        tr.KillTweens();
        if (!isActive)
        {
            tr.GameObject.SetActive(false);
            return;
        }
        tr.GameObject.SetActive(true);
        tr.LocalPosition = new Vector3(0, 0.7f, -0.1f);
        tr.LocalScale = Vector3.Zero;
        // The icon pops from nothing to full size in half a second, slightly overshooting. Only
        // then does the bounce start, swinging between heights 0.7 and 1.
        tr.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (isBounce) tr.TweenLocalMoveY(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        });
    }

    public void CheckWaterReady()
    {
        if (info?.flowerInfo is not { } f)
        {
            isWaterReady = false;
            return;
        }
        // The tutorial's watering step shows the water in the balloon, ready or not.
        if (gm.tutorialCtrl is { } tutorial && tutorial.GameObject.ActiveInHierarchy && tutorial.currentStep == WaterTutorialStep)
        {
            if (isWaterReady) return;
            isWaterReady = true;
            ShowBalloon("balloon_water", false);
            return;
        }
        if (!IsGrowing(info.status)) return;
        // Water is due when the flower has a period of at least 1, waterTime has run down and the
        // plant has grown for a full period. With NeedTime 300, WaterPeriod 60 and 240 seconds
        // remaining, 60 have passed and it is ready.
        var ready = f.WaterPeriod >= 1 && info.waterTime <= 0 && f.NeedTime - info.remainTime >= f.WaterPeriod;
        if (ready == isWaterReady) return;
        isWaterReady = ready;
        ActiveWaterIcon(ready, false);
    }

    // ---- gauge ----

    private void SetProgressBar()
    {
        if (progress > 0 && progress < 1)
        {
            // Taken at the first refresh with partial progress and kept hidden; SetAmount still
            // follows the growth, so the bar is right as soon as a touch shows it.
            if (fieldGaugeCtrl == null && gm.fieldGaugePrefab is { } template)
            {
                var go = gm.GetObj(template.Name, template, (gaugePos ?? Transform).Position, gm.gaugeParent, false);
                var p = go.Transform.LocalPosition;
                // The gauge was placed by world position, so its depth and scale under the gauge
                // parent are put back to 0 and 1.
                go.Transform.LocalPosition = p with { Z = 0 };
                go.Transform.LocalScale = Vector3.One;
                fieldGaugeCtrl = go.GetComponent<FieldGaugeCtrl>();
                fieldGaugeCtrl?.ShowGauge(false);
                fieldGaugeCtrl?.ShowText(false);
            }
            fieldGaugeCtrl?.SetAmount(progress);
        }
        else if (fieldGaugeCtrl != null)
        {
            // Growth is over or has not begun: the gauge is switched off and the reference
            // dropped, so the next growth takes one afresh.
            fieldGaugeCtrl.ShowGauge(false);
            fieldGaugeCtrl.GameObject.SetActive(false);
            fieldGaugeCtrl = null;
        }
    }

    public void StartShowRemainTime()
    {
        // A repeated touch restarts the display from the beginning, so two routines never hide and
        // show the same gauge.
        StopShowRemainTime();
        showRemainTime = StartRoutine(ShowRemainTime());
    }

    public void StopShowRemainTime()
    {
        StopRoutine(showRemainTime);
        showRemainTime = null;
        fieldGaugeCtrl?.ShowGauge(false);
    }

    private IEnumerator ShowRemainTime()
    {
        if (fieldGaugeCtrl == null) yield break;
        fieldGaugeCtrl.ShowGauge(true);
        fieldGaugeCtrl.ShowText(true);
        SetRemainText();
        // Counts the updates, at most three. With enough time remaining, the text is set at 0, 1,
        // 2 and 3 seconds and hidden at 4.
        var t = 0;
        while (true)
        {
            // The choice is made before the wait, so the last text stays up for a full second too.
            var isUpdate = info is { remainTime: > 0 } && t < 3;
            yield return new WaitForSeconds(1f);
            if (!isUpdate) break;
            t++;
            // The plant may have ripened during the wait, in which case SetProgressBar has already
            // let the gauge go.
            if (fieldGaugeCtrl == null) yield break;
            SetRemainText();
        }
        fieldGaugeCtrl?.ShowText(false);
        fieldGaugeCtrl?.ShowGauge(false);
    }

    private void SetRemainText() => fieldGaugeCtrl?.SetText(Common.GetRemainTimeString_HMS(info?.remainTime ?? 0));

    // ---- touch and the pending action ----

    public void Touch()
    {
        // A busy character or an action still pending on this field swallows the touch, so a field
        // cannot be given two jobs at once.
        if (info == null || gm.quilloCtrl is not { } quillo || quillo.isBusy || cb != null) return;
        switch (info.status)
        {
            case FieldStatus.Unlockable:
                gm.askPopupCtrl?.Show(Common.GetLocalText("Popup_FlowerFarmOpenCheck"), Open, null, true, false);
                break;
            case FieldStatus.Diggable:
            case FieldStatus.ReDiggable:
                quillo.FieldAction(this, "dig");
                break;
            case FieldStatus.Seedable:
                gm.flowerPopupCtrl?.Show(this);
                break;
            case FieldStatus.Growing_seed:
            case FieldStatus.Growing_leaf:
            case FieldStatus.Growing_flower:
                // SubWater is asked only when water is due, so a touch that merely shows the time
                // takes nothing from the fountain.
                if (!isWaterReady) StartShowRemainTime();
                else if (gm.fountainCtrl?.SubWater() == true) quillo.FieldAction(this, "water");
                else gm.confirmPopupCtrl?.Show(Common.GetLocalText("Popup_NotEnoughWater"), null, false);
                break;
            case FieldStatus.Harvestable:
                // Without truck information the capacity is 0 and every harvest is refused.
                var capacity = gm.lastTruckInfo?.InventoryAmount ?? 0;
                // Harvests already ordered but not yet loaded count as well. With capacity 10, 8
                // loaded and 1 on its way, 9 is below 10 and the touch is accepted; the count then
                // rises, and the next touch on a ripe field is refused.
                if (DataMgr.instance._luggageInfo.Count + gm.waitHarvestFlowerCount < capacity)
                {
                    gm.waitHarvestFlowerCount += 1;
                    quillo.FieldAction(this, "harvest");
                    if (flowerEffect != null)
                    {
                        // The sparkle ends when the harvest is ordered, while the status stays
                        // Harvestable until Harvest runs. Clearing the reference lets the next
                        // ripening take a new effect.
                        flowerEffect.SetActive(false);
                        flowerEffect = null;
                    }
                }
                else
                {
                    gm.confirmPopupCtrl?.Show(Common.GetLocalText("Popup_NotEnoughInventory"), null, false);
                    gm.fullIcon?.Show();
                }
                break;
        }
    }

    // Opening costs nothing; how many fields may be open is the level's business.
    private void Open()
    {
        SoundMgr.instance?.PlaySfx("Lock_Picking", false, 0.5f);
        // The status changes before CheckUnlockableField, so that check finds this field already
        // open.
        SetStatus(FieldStatus.Diggable);
        gm.CheckUnlockableField();
        if (gm.upgradeEffectPrefab is { } effect)
            gm.GetObj(effect.Name, effect, Transform.Position, gm.dropItemParent, false).Transform.LocalScale = Vector3.One;
    }

    public void StartWaitAndFieldAction(float delay, Action action)
    {
        // An earlier action still waiting is carried out now, not dropped, before the new one
        // takes its place in cb.
        StopWaitAndFieldAction();
        cb = action;
        waitAndFieldAction = StartRoutine(WaitAndFieldAction(delay));
    }

    /// <summary>Runs a pending action at once.</summary>
    public void StopWaitAndFieldAction()
    {
        // Nothing pending: the field may already be on the acting list for the action being started.
        if (cb == null && waitAndFieldAction == null) return;
        // The wait is stopped before the action runs, so the routine cannot wake later and run a
        // newer action too early.
        StopRoutine(waitAndFieldAction);
        waitAndFieldAction = null;
        DoFieldAction();
    }

    private IEnumerator WaitAndFieldAction(float delay)
    {
        yield return new WaitForSeconds(delay);
        // The handle is cleared first. With cb also empty by the time the action runs, that action
        // may start another wait on this field without StopWaitAndFieldAction finding anything
        // left to run.
        waitAndFieldAction = null;
        DoFieldAction();
    }

    // The callback is cleared before it runs, so it runs exactly once however the wait ends.
    private void DoFieldAction()
    {
        var action = cb;
        cb = null;
        action?.Invoke();
        // The field leaves the acting list only after its action has finished.
        gm._actingField.Remove(this);
    }
}
