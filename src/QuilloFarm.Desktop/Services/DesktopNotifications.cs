using System.Globalization;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Local notifications on the desktop. While the game runs, each frame <see cref="Poll"/> shows the due ones: through
/// notify-send when it is installed, else as a log line. When the game closes, <see cref="HandOffPending"/> gives
/// the rest to the session's user timers where there are any (else they are dropped); the first cancel of the next
/// start stops those timers again.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    private readonly List<(string Id, DateTime Due, LocalNotification Notification)> _scheduled = new();
    private readonly Func<DateTime> _now;
    private readonly ILog _log;
    private readonly Action<LocalNotification>? _show;
    private readonly UserTimers? _timers;
    private int _nextId = 1;
    // Timers of an earlier run may still wait until the first cancel of this one.
    private bool _mayHaveTimers = true;

    /// <param name="now">The clock the delays count on.</param>
    /// <param name="log">Gets a line per notification shown without a notifier.</param>
    /// <param name="show">Shows one notification; null logs it instead.</param>
    /// <param name="timers">Takes the reminders still due when the game closes; null drops them.</param>
    public DesktopNotifications(Func<DateTime> now, ILog log, Action<LocalNotification>? show, UserTimers? timers = null)
    {
        _now = now;
        _log = log;
        _show = show;
        _timers = timers;
    }

    /// <summary>Shows notifications with notify-send when it is on PATH; hands them to user timers when the session has them.</summary>
    public static DesktopNotifications ForThisSystem(Func<DateTime> now, ILog log)
    {
        var notifier = ProcessLauncher.Find("notify-send");
        Action<LocalNotification>? show = notifier == null ? null : n => ProcessLauncher.Start(notifier, "--app-name=Quillo's Flower Farm", "--", n.Title, n.Body);
        return new DesktopNotifications(now, log, show, UserTimers.ForThisSystem());
    }

    /// <summary>Whether reminders still fire after the game has closed.</summary>
    public bool OutlivesTheGame => _timers != null;

    public IReadOnlyList<string> PendingIds => _scheduled.Select(s => s.Id).ToArray();

    public string Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentOutOfRangeException.ThrowIfNegative(notification.FireAfterSeconds);
        var id = (_nextId++).ToString(CultureInfo.InvariantCulture);
        _scheduled.Add((id, _now().AddSeconds(notification.FireAfterSeconds), notification));
        return id;
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        if (_timers == null || !_mayHaveTimers) return;
        _timers.StopAll();
        _mayHaveTimers = false;
    }

    /// <summary>The game is closing: every notification not yet shown goes to the user timers, due at the same time.</summary>
    public void HandOffPending()
    {
        if (_timers == null || _scheduled.Count == 0) return;
        var now = _now();
        var run = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var (id, due, n) in _scheduled)
        {
            var seconds = (long)Math.Ceiling((due - now).TotalSeconds);
            if (!_timers.Schedule(run + "-" + id, seconds, n.Title, n.Body)) _log.Warning($"Reminder '{n.Title}' could not be handed to the user timers.");
        }
        _scheduled.Clear();
        _mayHaveTimers = true;
    }

    /// <summary>Shows and drops every notification whose time has come, earliest first.</summary>
    public void Poll()
    {
        if (_scheduled.Count == 0) return;
        var now = _now();
        var due = _scheduled.Where(s => s.Due <= now).OrderBy(s => s.Due).ToList();
        if (due.Count == 0) return;
        _scheduled.RemoveAll(s => s.Due <= now);
        foreach (var (_, _, n) in due)
        {
            if (_show == null)
            {
                _log.Log($"Notification: {n.Title} — {n.Body}");
                continue;
            }
            try { _show(n); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                _log.Warning($"Notification '{n.Title}' could not be shown: {e.Message}");
            }
        }
    }
}
