/*
 * Checks the reminders that DesktopNotifications holds until they are due. Schedule takes a delay
 * in seconds, and Poll shows what the clock has reached; the clock reads the _now field through a
 * lambda, so a test moves time by assigning it. Shown titles are collected in _shown and messages
 * in _log. On closing, HandOffPending passes the waiting reminders to UserTimers, and the next
 * start stops those timers with its first CancelAll.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class DesktopNotificationsTests
{
    private DateTime _now = new(2026, 5, 1, 12, 0, 0);
    private readonly RecordingLog _log = new();
    private readonly List<string> _shown = new();

    private static LocalNotification Note(long seconds, string title) =>
        new(seconds, title, "body of " + title, "default.mp3", new Dictionary<string, string>());

    [Fact]
    public void Due_notifications_show_once_in_time_order()
    {
        var n = new DesktopNotifications(() => _now, _log, x => _shown.Add(x.Title));
        n.Schedule(Note(120, "late"));
        n.Schedule(Note(60, "early"));
        n.Schedule(Note(3600, "tomorrow"));
        n.Poll();
        Assert.Empty(_shown);
        // 130 seconds go past the delays of 60 and 120 but not 3600, so one id stays pending. The
        // later reminder was scheduled first, so the order shown must come from the due times.
        _now = _now.AddSeconds(130);
        n.Poll();
        // The second poll at the same time would show both again if shown reminders were not
        // removed.
        n.Poll();
        Assert.Equal(["early", "late"], _shown);
        Assert.Single(n.PendingIds);
    }

    [Fact]
    public void Cancel_all_drops_every_pending_one()
    {
        var n = new DesktopNotifications(() => _now, _log, x => _shown.Add(x.Title));
        var a = n.Schedule(Note(1, "a"));
        var b = n.Schedule(Note(2, "b"));
        Assert.NotEqual(a, b);
        n.CancelAll();
        _now = _now.AddHours(1);
        n.Poll();
        Assert.Empty(_shown);
    }

    [Fact]
    public void Without_a_notifier_the_notification_is_logged()
    {
        var n = new DesktopNotifications(() => _now, _log, show: null);
        // A delay of 0 is due at once, so the poll needs no change of the clock.
        n.Schedule(Note(0, "Harvest time"));
        n.Poll();
        Assert.Equal("Notification: Harvest time — body of Harvest time", Assert.Single(_log.MessagesOf(LogKind.Log)));
    }

    [Fact]
    public void A_failing_notifier_is_a_warning_and_the_rest_still_show()
    {
        var n = new DesktopNotifications(() => _now, _log, x =>
        {
            // The failing reminder is due first, so an exception that left Poll would keep the
            // other from showing.
            if (x.Title == "bad") throw new InvalidOperationException("no daemon");
            _shown.Add(x.Title);
        });
        n.Schedule(Note(0, "bad"));
        n.Schedule(Note(1, "good"));
        _now = _now.AddSeconds(1);
        n.Poll();
        Assert.Equal(["good"], _shown);
        Assert.Contains("no daemon", Assert.Single(_log.MessagesOf(LogKind.Warning)));
    }

    [Fact]
    public void A_negative_delay_is_refused()
    {
        var n = new DesktopNotifications(() => _now, _log, null);
        Assert.Throws<ArgumentOutOfRangeException>(() => n.Schedule(Note(-1, "x")));
    }

    [Fact]
    public void Closing_hands_the_pending_reminders_to_user_timers_which_the_next_start_stops()
    {
        var runs = new List<string>();
        // The runner records each command line and reports success, so no real timer is started.
        var timers = new UserTimers("systemd-run", "systemctl", "notify-send", (program, args) =>
        {
            runs.Add(program + " " + string.Join(" ", args));
            return true;
        });
        var n = new DesktopNotifications(() => _now, _log, x => _shown.Add(x.Title), timers);
        n.Schedule(Note(59, "Rose"));
        n.Schedule(Note(3600, "Tulip; rm -rf ~"));
        // The timers must get the time that is left and not the first delay: 59 - 9 = 50 and 3600
        // - 9 = 3591 seconds.
        _now = _now.AddSeconds(9);
        n.HandOffPending();
        // The unit names hold the id of the process that hands off, here the test's own, which
        // keeps them apart from those of another running process.
        var run = Environment.ProcessId;
        // The first -- ends the options of systemd-run and the second those of notify-send, so a
        // title that begins with a dash is still read as text.
        Assert.Equal(
        [
            $"systemd-run --user --collect --quiet --unit=quillo-farm-reminder-{run}-1 --on-active=50s --timer-property=AccuracySec=1s -- notify-send --app-name=Quillo's Flower Farm -- Rose body of Rose",
            $"systemd-run --user --collect --quiet --unit=quillo-farm-reminder-{run}-2 --on-active=3591s --timer-property=AccuracySec=1s -- notify-send --app-name=Quillo's Flower Farm -- Tulip; rm -rf ~ body of Tulip; rm -rf ~",
        ], runs);
        // Nothing stays pending after the hand-off, so a further Poll cannot show a reminder that
        // a timer will show too.
        Assert.Empty(n.PendingIds);

        // the next start: its first cancel stops the waiting timers, later cancels leave the service manager alone
        var next = new DesktopNotifications(() => _now, _log, x => _shown.Add(x.Title), timers);
        runs.Clear();
        next.CancelAll();
        next.CancelAll();
        Assert.Equal(["systemctl --user stop quillo-farm-reminder-*.timer"], runs);
    }
}
