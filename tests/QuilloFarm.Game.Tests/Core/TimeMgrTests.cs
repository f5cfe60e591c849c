/*
 * Checks the game's time keeper: the corrected clock, the one-second countdown of fields and play
 * time, and what happens when the application goes to the background and returns. Rig puts a
 * DataMgr and a TimeMgr on one object in a test world and connects them to a recording backend and
 * push scheduler that write into one shared call list, so the order of calls across both can be
 * compared. Game seconds pass through Host.Advance, while the device clock can be moved on its
 * own. Init has to run before the countdown and the pause handling do anything.
 */
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Core;

public class TimeMgrTests
{
    /// <summary>Stands in for the online manager and records what the time keeper asked of it.</summary>
    private sealed class RecordingBackend : ITimeBackend
    {
        public bool isTutorial { get; set; }
        public double totalPlaySec { get; set; }
        /// <summary>
        /// Counters for week indexes 0 to 3. Adding to index 4 would throw, so the case after the
        /// fourth week also fails if the keeper tries to credit a week there.
        /// </summary>
        public double[] weekPlaySec = new double[4];
        public int currentWeek = 0, lastWeek = -1;
        public DateTime? serverTimeToSend;
        public TimeMgr? keeper;
        public List<string> calls = new();

        public void AddWeekPlaySec(int weekIdx, double seconds) => weekPlaySec[weekIdx] += seconds;

        /// <summary>
        /// Answers at once, on the caller's stack. The reading reaches the keeper before the
        /// callback runs, so the callback already sees the corrected clock; with no reading set,
        /// only the callback runs.
        /// </summary>
        public void GetServerTime(Action? cb)
        {
            calls.Add("GetServerTime");
            if (serverTimeToSend is { } t) keeper!.SetServerTime(t);
            cb?.Invoke();
        }

        public void SubmitScore() => calls.Add("SubmitScore");
        public void SetSubmitScoreTimer() => calls.Add("SetSubmitScoreTimer");

        /// <summary>
        /// Ignores startIdx and hands back the two values the test has set.
        /// </summary>
        public void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx)
        {
            currentWeekIdx = currentWeek;
            lastWeekIdx = lastWeek;
        }
    }

    /// <summary>
    /// Writes into the list it is given, which Rig makes the backend's own, so push calls and
    /// backend calls are interleaved in the order they happen.
    /// </summary>
    private sealed class RecordingPush(List<string> calls) : IPushScheduler
    {
        public void SetPush(bool isActive) => calls.Add($"SetPush({isActive})");
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld t = new();
        public readonly TimeMgr time;
        public readonly RecordingBackend backend = new();
        public readonly DataMgr data;

        public Rig()
        {
            var go = t.World.Create("DataMgr");
            data = go.AddComponent<DataMgr>();
            time = go.AddComponent(new TimeMgr());
            time.backend = backend;
            time.push = new RecordingPush(backend.calls);
            backend.keeper = time;
        }

        /// <summary>
        /// Hands the keeper a field directly. The record is not added to data._fieldInfo, so only
        /// the countdown through _fieldCtrl touches it.
        /// </summary>
        public FieldCtrl Field(double remain, double water)
        {
            var info = new FieldInfo(data._fieldInfo.Count, FieldStatus.Growing_seed, 1, null, null) { remainTime = remain, waterTime = water };
            var field = t.World.Create("Field").AddComponent<FieldCtrl>();
            field.info = info; // bound without loading: the keeper only counts the record down
            time._fieldCtrl.Add(field);
            return field;
        }

        public void Dispose() => t.Dispose();
    }

    [Fact]
    public void Now_time_is_the_device_clock_moved_by_the_offset_of_the_last_service_reading()
    {
        using var rig = new Rig();
        var device = rig.t.Fakes.Device;
        device.Now = new DateTime(2026, 12, 23, 9, 58, 30, DateTimeKind.Local);
        rig.time.SetServerTime(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), rig.time.NowTime);

        // No second reading is sent, so the extra 30 seconds can come only from the device clock
        // plus the kept offset.
        device.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 30), rig.time.NowTime);
        Assert.Equal(DateTimeKind.Utc, rig.time.NowTime.Kind);
        Assert.Equal(rig.time.NowTime, Common.NowTime);
    }

    [Fact]
    public void Each_game_second_counts_fields_down_to_zero_adds_play_time_and_stalls_while_time_is_paused()
    {
        using var rig = new Rig();
        var field = rig.Field(remain: 5, water: 2);
        var calls = new List<string>();
        // Reads the remaining time at the moment of the call. From 5 seconds, "after 4" shows that
        // the fields are counted down before the listeners run; the other order would give "after
        // 5".
        rig.time.refreshTimeDelegate.Add(() => calls.Add($"after {field.info!.remainTime}"));
        rig.time.Init();

        rig.t.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(4, field.info!.remainTime);
        Assert.Equal(["after 4"], calls);

        rig.t.World.Clock.TimeScale = 0;
        rig.t.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(4, field.info.remainTime);

        rig.t.World.Clock.TimeScale = 1;
        // One second before the pause and six after it make seven counted seconds. Both field
        // times stop at 0 instead of reaching -2 and -5, and the five paused seconds are missing
        // from the play time.
        rig.t.Host.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(0, field.info.remainTime);
        Assert.Equal(0, field.info.waterTime);
        Assert.Equal(7, rig.backend.totalPlaySec);
        Assert.Equal([7.0, 0, 0, 0], rig.backend.weekPlaySec);
    }

    /// <summary>
    /// With no current week (-1) and last week 3, the index becomes 4, one past the last. A
    /// negative expectedOfWeek means that no week counter may have changed.
    /// </summary>
    [Theory]
    [InlineData(false, 2, -1, 2, 3.0)]   // week 3 is counted
    [InlineData(false, -1, 3, 4, -1.0)]  // after the fourth week: the fifth ranking has no week counter
    [InlineData(true, 0, -1, 0, -1.0)]   // tutorial: nothing advances
    public void Play_time_goes_to_the_current_week_only(bool tutorial, int current, int last, int expectedWeekIdx, double expectedOfWeek)
    {
        using var rig = new Rig();
        rig.backend.isTutorial = tutorial;
        rig.backend.currentWeek = current;
        rig.backend.lastWeek = last;
        var field = rig.Field(remain: 10, water: 0);
        rig.time.Init();
        rig.t.Host.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(expectedWeekIdx, rig.time.currentWeekIdx);
        Assert.Equal(tutorial ? 0 : 3, rig.backend.totalPlaySec);
        Assert.Equal(tutorial ? 10 : 7, field.info!.remainTime);
        if (expectedOfWeek >= 0) Assert.Equal(expectedOfWeek, rig.backend.weekPlaySec[expectedWeekIdx]);
        else Assert.All(rig.backend.weekPlaySec, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Init_twice_sets_up_one_tick_and_background_and_foreground_act_only_after_init()
    {
        using var rig = new Rig();
        rig.t.World.NotifyApplicationPause(true);
        Assert.Empty(rig.backend.calls);

        var ticks = 0;
        rig.time.refreshTimeDelegate.Add(() => ticks++);
        rig.time.Init();
        // A second tick registered here would give 4 ticks and 4 play seconds after two seconds,
        // not 2.
        rig.time.Init();
        rig.t.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(2, ticks);
        Assert.Equal(2, rig.backend.totalPlaySec);

        // Clears what Init and the ticks recorded, so that the list below holds the calls of one
        // pause and one return.
        rig.backend.calls.Clear();
        rig.t.World.NotifyApplicationPause(true);
        rig.t.World.NotifyApplicationPause(false);
        Assert.Equal(["SubmitScore", "SetPush(False)", "SetPush(True)", "GetServerTime", "SetPush(False)", "SetSubmitScoreTimer"],
            rig.backend.calls);
    }

    [Fact]
    public void Coming_back_after_ten_minutes_recomputes_the_remaining_time_from_the_stored_dates()
    {
        using var rig = new Rig();
        var device = rig.t.Fakes.Device;
        rig.time.SetServerTime(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc));
        rig.data._flowerInfo.Add(new FlowerInfo { No = 1, NeedTime = 3600 });
        var info = new FieldInfo(0, FieldStatus.Growing_seed, 1, rig.time.NowTime, null);
        info.SetFlowerInfo(rig.data);
        rig.data._fieldInfo.Add(info);
        rig.time.Init();
        Assert.Equal(3600, info.remainTime);

        rig.t.World.NotifyApplicationPause(true);
        // Moves the device clock without running game seconds. The drop from 3600 to 3000
        // therefore cannot come from the countdown and must be worked out from the planting date.
        device.Advance(TimeSpan.FromMinutes(10));
        rig.backend.serverTimeToSend = new DateTime(2026, 12, 23, 1, 10, 0, DateTimeKind.Utc);
        rig.t.World.NotifyApplicationPause(false);

        Assert.Equal(3000, info.remainTime, 3);
    }
}
