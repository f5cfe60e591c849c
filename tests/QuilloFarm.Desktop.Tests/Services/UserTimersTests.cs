/*
 * Hands pending reminders to a private systemd user session and checks that they outlive the game
 * object that scheduled them. Both tests start a session, build timers for its runtime folder,
 * schedule notes on a "closing" DesktopNotifications and call HandOffPending, which turns what is
 * pending into timer units. The first test inspects those units and lets a second instance cancel
 * them, while the second lets a unit run and reads what the notifier received.
 */
using System.Diagnostics;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class UserTimersTests
{
    private static LocalNotification Note(long seconds, string title) =>
        new(seconds, title, "body of " + title, "default.mp3", new Dictionary<string, string>());

    [UserServiceManagerFact]
    public void Reminders_handed_over_at_close_become_real_user_timers_that_the_next_start_stops()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var session = UserServiceManager.Start();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        var log = new RecordingLog();
        // The reminders are not waited for: any program stands in for notify-send, which a test machine may lack.
        var timers = UserTimers.ForSession(session.RuntimeDir, "true") ?? throw new InvalidOperationException("systemd-run or systemctl is missing");
        var closing = new DesktopNotifications(() => now, log, null, timers);
        closing.Schedule(Note(59, "Rose"));
        closing.Schedule(Note(3600, "Tulip; rm -rf ~"));
        // Nine seconds pass before the hand-off, and the timers must hold what is left: 59 - 9 =
        // 50 s, and 3600 - 9 = 3591 s, which systemd prints as 59min 51s.
        now = now.AddSeconds(9);
        closing.HandOffPending();
        Assert.Empty(log.MessagesOf(LogKind.Warning));

        var run = Environment.ProcessId;
        // Unit names join the prefix, this process's id and a counter that starts at 1 in
        // scheduling order.
        string[] units = [$"{UserTimers.UnitPrefix}{run}-1", $"{UserTimers.UnitPrefix}{run}-2"];
        Assert.Equal(units.Select(u => u + ".timer"), session.ReminderTimers());
        Assert.Contains("OnActiveUSec=50s ", session.Show(units[0] + ".timer", "TimersMonotonic"));
        Assert.Contains("OnActiveUSec=59min 51s ", session.Show(units[1] + ".timer", "TimersMonotonic"));
        // The title reaches the notifier as one argument, never through a shell.
        Assert.Contains("--app-name=Quillo's Flower Farm -- Tulip; rm -rf ~ body of Tulip; rm -rf ~ ;", session.Show(units[1] + ".service", "ExecStart"));

        // A separate instance has no memory of the two notes, so CancelAll has to find the units
        // through the session.
        var next = new DesktopNotifications(() => now, log, null, timers);
        next.CancelAll();
        Assert.Empty(session.ReminderTimers());
    }

    [UserServiceManagerFact]
    public void A_handed_over_reminder_fires_with_the_game_closed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var session = UserServiceManager.Start();
        // A notifier that writes down what it was given.
        var fired = Path.Combine(session.RuntimeDir, "..", "fired");
        var notifier = Path.Combine(session.RuntimeDir, "..", "notifier");
        // The script writes a .part file and renames it, so the polling loop below can't see a
        // half-written result.
        File.WriteAllText(notifier, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{fired}.part' && mv '{fired}.part' '{fired}'\n");
        File.SetUnixFileMode(notifier, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var timers = UserTimers.ForSession(session.RuntimeDir, Path.GetFullPath(notifier))!;
        var closing = new DesktopNotifications(() => DateTime.UtcNow, new RecordingLog(), null, timers);
        closing.Schedule(Note(1, "Lily"));
        closing.HandOffPending();

        // The reminder is due after one second; the 20-second limit turns a lost one into a
        // failure instead of a hang.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(fired) && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        Assert.True(File.Exists(fired), "the reminder did not fire");
        Assert.Equal(["--app-name=Quillo's Flower Farm", "--", "Lily", "body of Lily"], File.ReadAllLines(fired));
    }
}
