using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// The player character: strolls over the way-point grid, jumps to a field, the fountain or an animal to act there and
/// walks on from where it was interrupted; sends harvested flowers to the truck; in the shop hands flowers to customers.
/// Its look and sunglasses are clip sets swapped into its two animators.
/// </summary>
public sealed class QuilloCtrl : Component
{
    private static readonly (string Clip, Func<GameMgr, AnimationClip?[]> Set)[] SkinClips =
    [
        ("q3_ani_digging", g => g._diggingAni), ("q3_ani_harvest", g => g._harvestAni), ("q3_ani_pat", g => g._patAni),
        ("q3_ani_pet", g => g._petAni), ("q3_ani_seeding", g => g._seedingAni), ("q3_ani_stand", g => g._standAni),
        ("q3_ani_stand_give", g => g._standGiveAni), ("q3_ani_stand_like", g => g._standLikeAni),
        ("q3_ani_walk_down", g => g._walkDownAni), ("q3_ani_walk_left", g => g._walkLeftAni),
        ("q3_ani_walk_up", g => g._walkUpAni), ("q3_ani_water", g => g._waterAni),
    ];

    private static readonly (string Clip, Func<GameMgr, AnimationClip?[]> Set)[] SunglassesClips =
    [
        ("sun1_digging", g => g._diggingAni_sun), ("sun1_harvest", g => g._harvestAni_sun), ("sun1_pet", g => g._petAni_sun),
        ("sun1_seeding", g => g._seedingAni_sun), ("sun1_ani_stand", g => g._standAni_sun), ("sun1_give", g => g._standGiveAni_sun),
        ("sun1_ani_stand_like", g => g._standLikeAni_sun), ("sun1_ani_walk_down", g => g._walkDownAni_sun),
        ("sun1_ani_walk_left", g => g._walkLeftAni_sun), ("sun1_water", g => g._waterAni_sun),
        ("sun1_pat", g => g._patAni_sun), ("sun1_ani_walk_up", g => g._walkUpAni_sun),
    ];

    // Each action: the game manager's call, its animation and its sound.
    private static readonly Dictionary<string, (Func<GameMgr, FieldCtrl, bool> Start, string Ani, string Sound)> FieldActions = new()
    {
        ["dig"] = ((g, f) => g.Dig(f), "q3_ani_digging", "Digging_Dirt"),
        ["water"] = ((g, f) => g.Water(f), "q3_ani_water", "Water_Spray_2"),
        ["harvest"] = ((g, f) => g.Harvest(f), "q3_ani_harvest", "Harvest"),
        ["seed"] = ((g, f) => g.Seed(f), "q3_ani_seeding", "Dissemination"),
    };

    /// <summary>Seconds the character stays at the fountain or an animal before walking on.</summary>
    public const float PatTime = 1.36f;

    public bool isBusy;

    /// <summary>The action in progress: "none", "dig", "water", "harvest", "seed", "pat", "pet" or "like".</summary>
    public string status = "none";

    /// <summary>The speech icon above the head (the shop's character).</summary>
    public SpriteRenderer? iconSr;
    public SpriteRenderer? flower_harvest;

    /// <summary>The flower handed to a customer (the shop's character).</summary>
    public SpriteRenderer? flower_give;
    public Transform? bodyTr;
    public bool isAllowSetWalkingPos;
    public Vector3 walkingPos;
    public FieldCtrl? selectedField;

    /// <summary>World units per second.</summary>
    public float speed = 1.5f;
    public WayPointCtrl? currentWayPoint;
    public WayPointCtrl? prevWayPoint;
    public WayPointCtrl? nextWayPoint;

    public Animator? anim;
    public AnimatorOverrideController? animatorOverrideController;
    public AnimationClipOverrides? clipOverrides;
    public SpriteRenderer? bodySr;
    public SpriteRenderer? sunglassesSr;
    public Animator? sunglassesAnim;
    public AnimatorOverrideController? animatorOverrideController_sun;
    public AnimationClipOverrides? clipOverrides_sun;
    public bool isInit;

    /// <summary>Runs at the hand-over's "give" event: the shop's character tells the shop the sale is complete.</summary>
    public Action? onGive;

    private Routine? iconTimer;

    // The walk runs from the frame update rather than routines and tweens, so that steady walking allocates nothing:
    // a pending way-finding, a pending resume after an action, a step waiting for an action to end, the step under way.
    private readonly WalkTimer findWay = new();
    private readonly WalkTimer waitWalk = new();
    private float _findWayDelay;
    private bool _isStepPending;
    private bool _isMoving;
    private Vector3 _moveEnd;

    protected override void OnEnable()
    {
        if (!isInit) Init();
    }

    // A clip cut off by the object leaving the screen never sends its end event; the character must not stay busy.
    protected override void OnDisable()
    {
        isBusy = false;
        status = "none";
    }

    public void Init()
    {
        isInit = true;
        if (anim == null)
            foreach (var a in GameObject.GetComponentsInChildren<Animator>(includeInactive: true))
                if (a != sunglassesAnim)
                {
                    anim = a;
                    break;
                }
        (animatorOverrideController, clipOverrides) = Wrap(anim);
        (animatorOverrideController_sun, clipOverrides_sun) = Wrap(sunglassesAnim);
        bodyTr ??= Transform.Find("Body");
        flower_harvest?.GameObject.SetActive(false);
        flower_give?.GameObject.SetActive(false);
        iconSr?.GameObject.SetActive(false);
        foreach (var a in new[] { anim, sunglassesAnim })
            if (a?.Controller?.Controller.FindParameter("status") != null) a.SetInteger("status", -1);
    }

    private static (AnimatorOverrideController?, AnimationClipOverrides?) Wrap(Animator? a)
    {
        if (a?.Controller == null) return (null, null);
        var aoc = new AnimatorOverrideController(a.Controller);
        a.Controller = aoc;
        return (aoc, aoc.GetOverrides());
    }

    // ---- look ----

    /// <summary>Dresses the character in skin <paramref name="idx"/>; a skin the clip sets do not have changes nothing.</summary>
    public void SetSkin(int idx)
    {
        if (!isInit) Init();
        Dress(animatorOverrideController, clipOverrides, SkinClips, idx);
    }

    /// <summary>Puts on sunglasses <paramref name="idx"/> (0: none).</summary>
    public void SetSunglasses(int idx)
    {
        if (!isInit) Init();
        Dress(animatorOverrideController_sun, clipOverrides_sun, SunglassesClips, idx);
        if (sunglassesSr != null) sunglassesSr.SortingOrder = idx == 0 ? 0 : bodySr?.SortingOrder ?? 0;
    }

    private static void Dress(AnimatorOverrideController? aoc, AnimationClipOverrides? set, (string Clip, Func<GameMgr, AnimationClip?[]> Set)[] table, int idx)
    {
        if (aoc == null || set == null || GameMgr.instance is not { } gm) return;
        foreach (var (clip, arrays) in table)
        {
            var clips = arrays(gm);
            if (idx < 0 || idx >= clips.Length || clips[idx] == null || !set.Contains(clip)) continue;
            set[clip] = clips[idx];
        }
        aoc.ApplyOverrides(set);
    }

    /// <summary>Plays state <paramref name="str"/> on the body and the sunglasses together.</summary>
    public void PlayAni(string str, bool isPlayFirstFrame)
    {
        anim?.Play(str, isPlayFirstFrame);
        sunglassesAnim?.Play(str, isPlayFirstFrame);
    }

    // ---- acting ----

    /// <summary>Jumps to <paramref name="target"/>'s stand spot "QuilloPos"; false while busy or when there is no spot.</summary>
    public bool Move(Transform? target, float yOffset)
    {
        if (isBusy || target == null) return false;
        if (target.Find("QuilloPos") is not { } spot) return false;
        isAllowSetWalkingPos = false;
        var p = spot.Position;
        Transform.Position = new Vector3(p.X, yOffset != 0 ? p.Y + yOffset : p.Y, Transform.Position.Z);
        SetFacing(spot.LocalScale);
        Common.PlayConfirmSFX();
        return true;
    }

    public void FieldAction(FieldCtrl fieldCtrl, string action)
    {
        if (isBusy) return;
        StopMoving();
        HideHarvestFlower();
        Move(fieldCtrl.Transform, 0);
        if (action == "harvest" && flower_harvest != null && fieldCtrl.info?.flowerInfo is { } flower)
            flower_harvest.Sprite = Common.GetSingleFlowerSprite(flower.No);
        selectedField = fieldCtrl;
        status = action;
        if (!FieldActions.TryGetValue(action, out var a) || !a.Start(GameMgr.instance, fieldCtrl))
        {
            Common.PlayConfirmSFX();
            return;
        }
        PlayAni(a.Ani, true);
        SoundMgr.instance?.PlaySfx(a.Sound, false, 0.5f);
        Common.PlayConfirmSFX();
    }

    /// <summary>Pats the fountain (the only action there is "pat").</summary>
    public void FoutainAction(string action)
    {
        if (isBusy) return;
        StopMoving();
        HideHarvestFlower();
        Move(GameMgr.instance.fountainCtrl?.Transform, 0);
        status = action;
        PlayAni("q3_ani_pat", false);
        StartWaitWalk(PatTime);
        Common.PlayConfirmSFX();
    }

    /// <summary>Pets the animal at <paramref name="tr"/>.</summary>
    public void PetAction(string action, Transform tr)
    {
        if (isBusy) return;
        StopMoving();
        HideHarvestFlower();
        Move(tr, 0);
        status = action;
        PlayAni("q3_ani_pet", true);
        StartWaitWalk(PatTime);
        SoundMgr.instance?.PlaySfx("Affection", false, 0.5f);
        Common.PlayConfirmSFX();
    }

    /// <summary>Hands a flower over the counter; the clip's "give" event completes the sale.</summary>
    public void GiveAction() => PlayAni("q3_ani_stand_give", true);

    public void DoLike()
    {
        if (isBusy) return;
        status = "like";
        PlayAni("q3_ani_stand_like", true);
        Common.PlayConfirmSFX();
    }

    /// <summary>Pops the UI picture <paramref name="str"/> up over the head for <paramref name="dur"/> seconds.</summary>
    public void ShowIcon(string str, float dur)
    {
        StopRoutine(iconTimer);
        iconTimer = null;
        if (iconSr == null) return;
        var icon = iconSr.Transform;
        icon.KillTweens();
        iconSr.Sprite = ResMgr.instance?.ui_sa?.GetSprite(str);
        iconSr.GameObject.SetActive(true);
        icon.LocalScale = Vector3.Zero;
        icon.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (IsActiveAndEnabled) iconTimer = StartRoutine(HideIconLater(MathF.Max(dur - 0.5f, 0f)));
        });
    }

    private IEnumerator HideIconLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        iconSr?.GameObject.SetActive(false);
        iconTimer = null;
    }

    // ---- the harvest's flower ----

    /// <summary>Loads a harvested flower on the truck and flies its picture there.</summary>
    public void PutFlowerInLuggage(FlowerInfo? info)
    {
        if (info == null) return;
        var gm = GameMgr.instance;
        DataMgr.instance._luggageInfo.Add(info.No);
        if (gm.flyingObjPrefab is { } prefab && gm.harvestedFlowerTr is { } from && gm.truckCtrl is { } truck)
        {
            var luggage = DataMgr.instance._luggageInfo.Count;
            var slots = gm.lastTruckInfo?.InventoryAmount ?? luggage;
            // More flowers than slots: the last slot takes it. A truck without slots takes it as a whole.
            var target = truck.GetLoadedFlowerSlot(Math.Max(0, Math.Min(luggage, slots) - 1)) ?? truck.GameObject.Transform;
            var go = gm.GetObj(prefab.Name, prefab, Vector3.Zero, gm.dropItemParent, true);
            go.Transform.LocalScale = Vector3.One;
            go.GetComponent<FlyingCtrl>()?.Fly(Common.GetSingleFlowerSprite(info.No), from, target, () =>
            {
                truck.RefreshLoadedFlowers();
                gm.shopCtrl?.truckCtrl?.RefreshLoadedFlowers();
            });
        }
        if (info.NeedCurrency == "Currency_GoldenSeed") gm.user.GoldenFlowerCount += 1;
    }

    // ---- walking ----

    /// <summary>Pauses the walk for <paramref name="t"/> seconds, then walks on from where it was interrupted.</summary>
    public void StartWaitWalk(float t) => waitWalk.Start(World.Clock, t);

    /// <summary>
    /// The first call places the character on <paramref name="wayPoint"/>; later calls walk one step to it, or look for
    /// a way on after a second when there is none.
    /// </summary>
    public void Walk(WayPointCtrl? wayPoint, bool isResumeWalk)
    {
        HideHarvestFlower();
        if (currentWayPoint == null)
        {
            if (wayPoint == null) return;
            currentWayPoint = wayPoint;
            var p = wayPoint.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
            isAllowSetWalkingPos = true;
            walkingPos = Transform.Position;
            return;
        }
        _isMoving = false;
        _isStepPending = false;
        if (wayPoint != null)
        {
            nextWayPoint = wayPoint;
            _isStepPending = true;
            TryStartWalk();
        }
        else StartFindWay(1f);
    }

    // An action still playing keeps the character where it is; the step starts once it ends.
    private void TryStartWalk()
    {
        if (isBusy) return;
        _isStepPending = false;
        if (nextWayPoint is not { } next) return;
        Transform.Position = walkingPos;
        SetFacing(Vector3.One);
        isAllowSetWalkingPos = true;

        var from = currentWayPoint != null ? currentWayPoint.Transform.Position : Transform.Position;
        var to = next.Transform.Position;
        float fx = MathF.Floor(from.X), fy = MathF.Floor(from.Y), tx = MathF.Floor(to.X), ty = MathF.Floor(to.Y);
        if (tx > fx)
        {
            SetFacing(new Vector3(-1, 1, 1));
            PlayAni("q_ani_walk_left", true);
        }
        else if (tx < fx) PlayAni("q_ani_walk_left", true);
        else if (ty < fy) PlayAni("q_ani_walk_down", true);
        else if (ty > fy) PlayAni("q_ani_walk_up", true);
        _moveEnd = new Vector3(to.X, to.Y, Transform.Position.Z);
        _isMoving = true;
    }

    protected override void Update()
    {
        var clock = World.Clock;
        if (waitWalk.IsDue(clock))
        {
            waitWalk.Stop();
            Walk(nextWayPoint, true);
        }
        if (_isStepPending) TryStartWalk();
        if (_isMoving) MoveStep(clock.DeltaTime);
        if (findWay.IsDue(clock))
        {
            findWay.Stop();
            FindNextWayPoint();
        }
    }

    // Linear, at the walking speed, recording the walk position as it goes.
    private void MoveStep(float dt)
    {
        var p = Transform.Position;
        var left = _moveEnd - p;
        var distance = left.Length();
        var step = speed * dt;
        if (speed > 0 && distance > step)
        {
            Transform.Position = p + left * (step / distance);
            if (isAllowSetWalkingPos) walkingPos = Transform.Position;
            return;
        }
        Transform.Position = _moveEnd;
        if (isAllowSetWalkingPos) walkingPos = _moveEnd;
        _isMoving = false;
        Arrive();
    }

    private void Arrive()
    {
        prevWayPoint = currentWayPoint;
        currentWayPoint = nextWayPoint;
        var random = World.Platform.Random;
        if (random.NextInt(0, 2) == 2) StartFindWay(random.NextFloat(1f, 3f));
        else StartFindWay(0f);
    }

    /// <summary>Chooses the next way point after <paramref name="delay"/> seconds (0: the next frame).</summary>
    public void StartFindWay(float delay)
    {
        if (delay > 0 && !isBusy)
        {
            SetFacing(Vector3.One);
            PlayAni("q3_ani_stand", true);
        }
        _findWayDelay = delay;
        findWay.Start(World.Clock, delay);
    }

    private void FindNextWayPoint()
    {
        // After a pause the character may turn back.
        if (_findWayDelay > 0) prevWayPoint = null;
        nextWayPoint = WayPointCtrl.PickNeighbour(GameMgr.instance._wayPoint, currentWayPoint, prevWayPoint, World.Platform.Random);
        Walk(nextWayPoint, false);
    }

    /// <summary>Whether a walk step is under way.</summary>
    public bool isWalking => _isMoving;

    /// <summary>Stops the walk step and the way-finding; a pending resume still runs.</summary>
    private void StopMoving()
    {
        _isMoving = false;
        _isStepPending = false;
        findWay.Stop();
    }

    private void SetFacing(Vector3 scale)
    {
        if (bodyTr != null) bodyTr.LocalScale = scale;
        if (sunglassesSr != null && sunglassesSr.Transform != bodyTr) sunglassesSr.Transform.LocalScale = scale;
    }

    private void HideHarvestFlower() => flower_harvest?.GameObject.SetActive(false);

    // ---- animation events (through QuilloAnimCtrl) ----

    /// <summary>An action clip began: the character is busy until its end event.</summary>
    public void OnStartAnimation(string msg) => isBusy = true;

    public void OnEndAnimation(string msg)
    {
        if (msg is not ("showFlower_1" or "showFlower_2" or "giveFlower_1" or "giveFlower_1_1" or "giveFlower_2" or "giveFlower_3"))
        {
            isBusy = false;
            status = "none";
        }
        switch (msg)
        {
            case "showFlower_1":
                // Read before the reset above, which this message does not make.
                if (status == "harvest") flower_harvest?.GameObject.SetActive(true);
                Place(flower_harvest, -0.52f, 0.73f);
                break;
            case "showFlower_2":
                Place(flower_harvest, -0.42f, 0.8f);
                break;
            case "harvest":
                flower_harvest?.GameObject.SetActive(false);
                break;
            case "giveFlower_1":
                flower_give?.GameObject.SetActive(true);
                Place(flower_give, 0.012f, 1.056f);
                break;
            case "giveFlower_1_1":
                Place(flower_give, 0.012f, 1.002f);
                break;
            case "giveFlower_2":
                Place(flower_give, 0.012f, 1.227f);
                break;
            case "giveFlower_3":
                flower_give?.GameObject.SetActive(false);
                break;
            case "give":
                onGive?.Invoke();
                break;
        }
    }

    private static void Place(SpriteRenderer? sr, float x, float y)
    {
        if (sr != null) sr.Transform.LocalPosition = new Vector3(x, y, 0);
    }
}
