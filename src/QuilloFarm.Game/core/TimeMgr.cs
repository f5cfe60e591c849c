using System.Collections;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Core;

/// <summary>
/// Keeps the game clock in step with the service's UTC time and runs the once-per-second tick of game time that
/// counts down the fields, adds play time and calls the registered callbacks. Outlives reloads of the game world.
/// </summary>
public sealed class TimeMgr : Component, IServiceClock
{
    public static TimeMgr instance { get; private set; } = null!;

    public DateTime serverTime;
    public TimeSpan timeDiff;
    public readonly List<FieldCtrl> _fieldCtrl = new();
    public int currentWeekIdx = -1;
    public bool isInit;

    /// <summary>Run on every tick, in the order added; the keeper's own countdown is always first.</summary>
    public readonly List<Action> refreshTimeDelegate = new();

    // The tick's copies of the two lists, reused so that the tick allocates nothing.
    private readonly List<Action> _callbacks = new();
    private readonly List<FieldCtrl> _fields = new();

    /// <summary>The online manager.</summary>
    public ITimeBackend? backend;

    /// <summary>The local-notification scheduler.</summary>
    public IPushScheduler? push;

    /// <summary>Whether the game manager is in the tutorial (there is none between reloads).</summary>
    public Func<bool> isGameTutorial = () => false;

    private Routine? _tick;

    /// <summary>The service's UTC time carried forward by the device clock. Before the first reading it is the device clock in UTC.</summary>
    public DateTime NowTime => DateTime.SpecifyKind(World.Platform.Device.Now + timeDiff, DateTimeKind.Utc);

    protected override void Awake()
    {
        instance = this;
        if (DataMgr.hasInstance) DataMgr.instance.serviceClock = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void SetServerTime(DateTime utc)
    {
        serverTime = utc;
        timeDiff = utc - World.Platform.Device.Now;
        if (DataMgr.hasInstance) DataMgr.instance.serviceClock = this;
    }

    public void GetServerTime() => backend?.GetServerTime(SetRemainTime);

    public void Init()
    {
        SetRemainTime();
        if (isInit) return;
        refreshTimeDelegate.Insert(0, RefreshTime);
        _tick = StartRoutine(Tick());
        push?.SetPush(false);
        if (backend != null)
        {
            backend.GetCurrentWeekIdx(-1, out var current, out var last);
            currentWeekIdx = last == 3 ? 4 : current;
        }
        isInit = true;
    }

    public void SetRemainTime()
    {
        if (isGameTutorial()) return;
        var now = NowTime;
        foreach (var field in DataMgr.instance._fieldInfo) field.SetRemainTime(now);
    }

    private IEnumerator Tick()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            // A callback may add or remove callbacks; it runs over a copy, kept from tick to tick.
            _callbacks.Clear();
            _callbacks.AddRange(refreshTimeDelegate);
            foreach (var cb in _callbacks) cb();
        }
    }

    private void RefreshTime()
    {
        if (backend == null || backend.isTutorial) return;
        _fields.Clear();
        _fields.AddRange(_fieldCtrl);
        foreach (var field in _fields)
        {
            if (field.info is { } info)
            {
                if (info.remainTime > 0) info.remainTime = Math.Max(0, info.remainTime - 1);
                if (info.waterTime > 0) info.waterTime = Math.Max(0, info.waterTime - 1);
            }
            field.RefreshTime();
        }
        backend.totalPlaySec += 1;
        if (currentWeekIdx is >= 0 and <= 3) backend.AddWeekPlaySec(currentWeekIdx, 1);
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (!isInit) return;
        if (isPaused)
        {
            backend?.SubmitScore();
            push?.SetPush(false);
            push?.SetPush(true);
        }
        else
        {
            GetServerTime();
            push?.SetPush(false);
            backend?.SetSubmitScoreTimer();
        }
    }
}
