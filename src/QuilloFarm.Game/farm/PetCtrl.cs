/*
 * Runs an animal's visit as a small state machine. Set starts two routines, the heart countdown
 * and the stay, while the first Walk call places the animal on the grid. From then on Update
 * drives the walk: a due findWay timer picks a point, WalkStep aims at it, MoveStep moves there
 * and Arrive asks for the next. When the stay ends, isBusy and then isExit are set, and the same
 * walking code follows the list built by GetExitWayPoint until Disappear. Touch interrupts a step,
 * requests the rewards and resumes the step after a pause.
 */
using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// A visiting animal: enters by a blocked way point, wanders the grid, now and then shows a heart asking to be
/// petted, and after its stay walks to the nearest blocked point and leaves, making room for the next visitor.
/// </summary>
public sealed class PetCtrl : Component
{
    public const int HintStep = 30102;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds ResumePause = new(2f);

    /// <summary>The picture number that ties this animal to its record.</summary>
    public int imageNo;
    public SpriteRenderer? sr;

    /// <summary>The heart over the animal (tagged "PetHeart").</summary>
    public Transform? iconTr;
    public Animator? anim;
    /// <summary>
    /// Null means not yet placed: the next Walk call then puts the animal straight on its point
    /// instead of walking there.
    /// </summary>
    public WayPointCtrl? currentWayPoint;
    public WayPointCtrl? prevWayPoint;
    /// <summary>
    /// Target of the step under way. After arrival it equals currentWayPoint until a new point is
    /// picked.
    /// </summary>
    public WayPointCtrl? nextWayPoint;
    public Vector3 posOffset;

    /// <summary>World units per second.</summary>
    public float speed = 1.5f;
    /// <summary>
    /// Where the animal last stood on purpose; a resumed walk restarts from here, so it must be
    /// saved before Walk is called with isResumeWalk.
    /// </summary>
    public Vector3 walkingPos;

    /// <summary>The animal's stay is over and it is leaving.</summary>
    public bool isBusy;
    public PetInfo? info;
    public Routine? heartTimer;
    /// <summary>
    /// Seconds left before the animal can be petted; Touch refuses while it is above 0.
    /// </summary>
    public int heartPeriod;
    /// <summary>
    /// Remaining steps of the way out, taken from the front.
    /// </summary>
    public readonly List<WayPointCtrl> _exitWayPoint = new();
    public bool isExit;

    // The walk runs from the frame update, so that steady wandering allocates nothing: the pending way-finding, the
    // pause before a resumed step, the step under way.
    public readonly WalkTimer findWay = new();
    private readonly WalkTimer _resume = new();
    /// <summary>
    /// Delay given to the latest search; FindNextWayPoint reads it to tell a search after a pause
    /// from an immediate one.
    /// </summary>
    private float _findWayDelay;
    private bool _isMoving;
    private Vector3 _moveEnd;

    public bool isHeartShown => iconTr != null && iconTr.GameObject.ActiveSelf;

    public void Set(PetInfo petInfo)
    {
        // Must come first, because StartHearTimer starts nothing on an inactive object.
        GameObject.SetActive(true);
        isExit = false;
        isBusy = false;
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = Color.White;
        info = petInfo;
        anim ??= GetComponent<Animator>();
        if (anim?.Controller?.Controller.FindParameter("status") != null) anim.SetInteger("status", -1);
        HideHeart();
        StartHearTimer();
        StartRoutine(Stay(petInfo.StayTime));
    }

    // ---- heart ----

    public void StartHearTimer()
    {
        StopHeartTimer();
        if (IsActiveAndEnabled) heartTimer = StartRoutine(HeartTimer());
    }

    public void StopHeartTimer()
    {
        StopRoutine(heartTimer);
        heartTimer = null;
    }

    /// <summary>
    /// Counts PetPeriod down in whole seconds, then pops the heart up: a period of 3 waits three
    /// times, while 0 or a missing record shows it without waiting.
    /// </summary>
    private IEnumerator HeartTimer()
    {
        heartPeriod = info?.PetPeriod ?? 0;
        while (heartPeriod > 0)
        {
            yield return OneSecond;
            heartPeriod--;
        }
        heartTimer = null;
        if (isBusy || iconTr == null) yield break;
        iconTr.KillTweens();
        iconTr.GameObject.SetActive(true);
        iconTr.LocalScale = Vector3.Zero;
        iconTr.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
    }

    private void HideHeart()
    {
        if (iconTr == null) return;
        iconTr.KillTweens();
        iconTr.GameObject.SetActive(false);
    }

    // ---- stay ----

    private IEnumerator Stay(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isBusy = true;
        // This stops the heart countdown and also this routine, but no yield follows, so the lines
        // below still run to the end.
        StopAllRoutines();
        heartTimer = null;
        findWay.Stop();
        _resume.Stop();
        _isMoving = false;
        HideHeart();
        GetExitWayPoint();
    }

    // ---- walking ----

    /// <summary>The first call places the animal on <paramref name="wayPoint"/>; later calls walk one step to it.</summary>
    public void Walk(WayPointCtrl? wayPoint, bool isResumeWalk)
    {
        if (currentWayPoint == null)
        {
            // Without a point the animal stays unplaced, and no search is started.
            if (wayPoint == null) return;
            Transform.Position = wayPoint.Transform.Position + posOffset;
            currentWayPoint = wayPoint;
            walkingPos = Transform.Position;
            return;
        }
        if (isResumeWalk)
        {
            Transform.Position = walkingPos;
            SetFlip(false);
            anim?.Play("stand_like");
        }
        _isMoving = false;
        _resume.Stop();
        // No point to go to: stand for two seconds, then search again.
        if (wayPoint == null) StartFindWay(2f);
        else
        {
            nextWayPoint = wayPoint;
            // The stay is over but the way out is not yet laid, so the target is only remembered;
            // GetExitWayPoint puts it first on the route.
            if (isBusy && !isExit) return;
            // After a petting the animal stands a moment first.
            if (isResumeWalk) _resume.Start(World.Clock, 2f);
            else WalkStep();
        }
    }

    /// <summary>
    /// Sets the picture and the goal for one step. The x difference decides before y, and both
    /// sideways directions share the walk_left animation, mirrored when x grows. A step to the
    /// point the animal already stands on changes no animation and simply arrives on the next move.
    /// </summary>
    private void WalkStep()
    {
        if (nextWayPoint is not { } next || currentWayPoint is not { } current) return;
        if (next.x > current.x)
        {
            anim?.Play("walk_left");
            SetFlip(true);
        }
        else if (next.x < current.x)
        {
            anim?.Play("walk_left");
            SetFlip(false);
        }
        else if (next.y > current.y) anim?.Play("walk_down");
        else if (next.y < current.y) anim?.Play("walk_up");
        _moveEnd = next.Transform.Position + posOffset;
        _isMoving = true;
    }

    protected override void Update()
    {
        var clock = World.Clock;
        if (_resume.IsDue(clock))
        {
            _resume.Stop();
            if (!isBusy || isExit) WalkStep();
        }
        if (_isMoving) MoveStep(clock.DeltaTime);
        if (findWay.IsDue(clock))
        {
            // Stopped before the search, because a search that finds nothing starts this timer
            // again; stopping it afterwards would cancel that retry.
            findWay.Stop();
            FindNextWayPoint();
        }
    }

    /// <summary>
    /// Moves by speed times frame time along the straight line: at speed 1.5 and 0.02 s the step is
    /// 0.03, so with 0.6 left the animal covers a twentieth of the rest. Once the step reaches the
    /// goal, or when speed is 0 or less, it lands exactly on _moveEnd, so no overshoot builds up.
    /// </summary>
    private void MoveStep(float dt)
    {
        var p = Transform.Position;
        var left = _moveEnd - p;
        var distance = left.Length();
        var step = speed * dt;
        if (speed > 0 && distance > step)
        {
            Transform.Position = p + left * (step / distance);
            return;
        }
        Transform.Position = _moveEnd;
        // Cleared before Arrive, which on the way out begins the next step at once and sets the
        // flag again.
        _isMoving = false;
        Arrive();
    }

    private void Arrive()
    {
        walkingPos = Transform.Position;
        prevWayPoint = currentWayPoint;
        currentWayPoint = nextWayPoint;
        if (isExit)
        {
            // The first blocked point reached ends the visit, even if steps remain in the list.
            if (currentWayPoint is { isBlock: true }) Disappear();
            else StartFindWay(0f);
            return;
        }
        var random = World.Platform.Random;
        if (random.NextInt(0, 2) == 2) StartFindWay(random.NextFloat(1f, 3f));
        else StartFindWay(0f);
    }

    public void StartFindWay(float delay)
    {
        if (!isExit && delay > 0 && !isBusy)
        {
            SetFlip(false);
            anim?.Play("stand_like");
        }
        _findWayDelay = delay;
        // On the way out the next point is taken at once.
        if (isExit)
        {
            findWay.Stop();
            FindNextWayPoint();
        }
        else findWay.Start(World.Clock, delay);
    }

    public void StopFindWay() => findWay.Stop();

    private void FindNextWayPoint()
    {
        if (isExit)
        {
            if (_exitWayPoint.Count == 0)
            {
                Disappear();
                return;
            }
            nextWayPoint = _exitWayPoint[0];
            _exitWayPoint.RemoveAt(0);
            Walk(nextWayPoint, false);
            return;
        }
        // After a pause the picker is given no previous point.
        if (_findWayDelay > 0) prevWayPoint = null;
        nextWayPoint = WayPointCtrl.PickNeighbour(GameMgr.instance._wayPoint, currentWayPoint, prevWayPoint, World.Platform.Random);
        Walk(nextWayPoint, false);
    }

    /// <summary>The way out: grid steps to the nearest blocked way point, columns first.</summary>
    public void GetExitWayPoint()
    {
        _isMoving = false;
        _resume.Stop();
        StopFindWay();
        walkingPos = Transform.Position;
        isExit = true;
        _exitWayPoint.Clear();
        // The step under way is finished first, so the animal stays on the grid's lines instead of
        // cutting across.
        if (nextWayPoint != null) _exitWayPoint.Add(nextWayPoint);
        var points = GameMgr.instance._wayPoint;
        var from = _exitWayPoint.Count > 0 ? _exitWayPoint[0] : currentWayPoint;
        // With no point known the route is empty, and the call below makes the animal disappear at
        // once.
        if (from == null)
        {
            StartFindWay(0f);
            return;
        }
        WayPointCtrl? target = null;
        var best = int.MaxValue;
        var origin = currentWayPoint ?? from;
        foreach (var w in points)
        {
            if (!w.isBlock) continue;
            // Distance in grid steps: from (2,3) to (0,5) is 2 + 2 = 4. The strict comparison
            // below keeps the earlier point on a tie.
            var d = Math.Abs(w.x - origin.x) + Math.Abs(w.y - origin.y);
            if (d < best)
            {
                best = d;
                target = w;
            }
        }
        var at = from;
        // Each pass goes one step nearer in x, or in y where x is done or has no point there, so
        // the loop ends. From (2,3) to (0,5) it adds (1,3), (0,3), (0,4), (0,5). If no step
        // exists, or there is no blocked point, the shorter route stands and the animal disappears
        // at its end.
        while (target != null && at != target)
        {
            WayPointCtrl? step = null;
            if (at.x != target.x) step = WayPointCtrl.At(points, at.x + Math.Sign(target.x - at.x), at.y);
            if (step == null && at.y != target.y) step = WayPointCtrl.At(points, at.x, at.y + Math.Sign(target.y - at.y));
            if (step == null)
            {
                World.Platform.Log.Log("NO WAY!!!");
                break;
            }
            _exitWayPoint.Add(step);
            at = step;
        }
        StartFindWay(0f);
    }

    /// <summary>Leaves the farm; the game manager may bring one new visitor.</summary>
    public void Disappear()
    {
        GameObject.SetActive(false);
        // Forgotten so that the next visit starts with a placement rather than a walk from the old
        // spot.
        currentWayPoint = null;
        prevWayPoint = null;
        nextWayPoint = null;
        _exitWayPoint.Clear();
        GameMgr.instance.MakePet(0, true);
    }

    // ---- petting ----

    public void Touch()
    {
        var gm = GameMgr.instance;
        // The countdown decides, not the visible heart, so an animal without a heart object can be
        // petted too.
        if (info == null || heartPeriod > 0 || gm.quilloCtrl is not { } quillo || quillo.isBusy || isExit || isBusy) return;
        quillo.PetAction("pet", Transform);

        // At a NeedExp of -1 a single coin is requested in place of the experience roll.
        if (gm.currentLevelInfo?.NeedExp == -1) DropItem(DropItemType.Coin, 0, 1, isOnlySuccess: true);
        else DropItem(DropItemType.Exp, info.RewardExpRate, info.RewardExpAmount);
        DropItem(DropItemType.Coin, info.RewardHeartRate, info.RewardHeartAmount);
        var level = gm.currentLevelInfo?.Level ?? 0;
        // Only a count of exactly -1 qualifies, not 0: at level 5 with -1 and no seed dropped yet,
        // the rate becomes 100 instead of the record's own.
        var firstSeed = level >= 5 && gm.user.GoldenSeed == -1 && !gm.isDropGoldenSeed;
        DropGoldenSeed(info.ImageNo.ToString(System.Globalization.CultureInfo.InvariantCulture), firstSeed ? 100 : info.RewardGoldenSeedRate, info.RewardGoldenSeedAmount);
        DropCollection(info.RewardCollectionId_1, info.RewardCollectionRate_1);
        DropCollection(info.RewardCollectionId_2, info.RewardCollectionRate_2);
        DropCollection(info.RewardCollectionId_3, info.RewardCollectionRate_3);
        DropCollection(info.RewardCollectionId_4, info.RewardCollectionRate_4);
        DropCollection(info.RewardCollectionId_5, info.RewardCollectionRate_5);

        // Hidden first, so that a heart period of 0 shows it again at once.
        HideHeart();
        StartHearTimer();
        _isMoving = false;
        StopFindWay();
        // Saved before the resumed Walk, which puts the animal back on walkingPos; an old value
        // would make it jump to its last stop.
        walkingPos = Transform.Position;
        anim?.Play("stand_like");
        Walk(nextWayPoint, true);
        gm.tutorialCtrl?.Show(HintStep, 1f, null);
    }

    public void DropItem(DropItemType type, float rate, int amount) => DropItem(type, rate, amount, false);

    private void DropItem(DropItemType type, float rate, int amount, bool isOnlySuccess)
    {
        var gm = GameMgr.instance;
        gm.DropItem(type, rate, amount, Transform.Position, gm.dropItemParent, FieldCtrl.FarmDropOrder, isOnlySuccess);
    }

    public void DropGoldenSeed(string imageNo, float rate, int amount)
    {
        var gm = GameMgr.instance;
        gm.DropGoldenSeed(imageNo, rate, amount, Transform, gm.dropItemParent, FieldCtrl.FarmDropOrder);
    }

    public void DropCollection(string id, float rate)
    {
        var gm = GameMgr.instance;
        gm.DropCollection(id, rate, Transform, gm.dropItemParent, FieldCtrl.FarmDropOrder);
    }

    // Routines end with the object; the walk and the heart's tween go too.
    protected override void OnDisable()
    {
        // Set does not reset the walk, so anything left running here would carry on when the
        // object is switched on again.
        _isMoving = false;
        _resume.Stop();
        findWay.Stop();
        iconTr?.KillTweens();
    }

    private void SetFlip(bool flip)
    {
        if (sr != null) sr.FlipX = flip;
    }
}
