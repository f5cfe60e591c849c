using System.Globalization;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Local notifications on the desktop. They can only be shown while the game runs (there is no system scheduler to
/// hand them to), so each frame <see cref="Poll"/> shows the due ones: through notify-send when it is installed,
/// else as a log line. Closing the game drops the rest.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    private readonly List<(string Id, DateTime Due, LocalNotification Notification)> _scheduled = new();
    private readonly Func<DateTime> _now;
    private readonly ILog _log;
    private readonly Action<LocalNotification>? _show;
    private int _nextId = 1;

    /// <param name="now">The clock the delays count on.</param>
    /// <param name="log">Gets a line per notification shown without a notifier.</param>
    /// <param name="show">Shows one notification; null logs it instead.</param>
    public DesktopNotifications(Func<DateTime> now, ILog log, Action<LocalNotification>? show)
    {
        _now = now;
        _log = log;
        _show = show;
    }

    /// <summary>Shows notifications with notify-send when it is on PATH.</summary>
    public static DesktopNotifications ForThisSystem(Func<DateTime> now, ILog log)
    {
        var notifier = ProcessLauncher.Find("notify-send");
        Action<LocalNotification>? show = notifier == null ? null : n => ProcessLauncher.Start(notifier, "--app-name=Quillo's Flower Farm", "--", n.Title, n.Body);
        return new DesktopNotifications(now, log, show);
    }

    public IReadOnlyList<string> PendingIds => _scheduled.Select(s => s.Id).ToArray();

    public string Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentOutOfRangeException.ThrowIfNegative(notification.FireAfterSeconds);
        var id = (_nextId++).ToString(CultureInfo.InvariantCulture);
        _scheduled.Add((id, _now().AddSeconds(notification.FireAfterSeconds), notification));
        return id;
    }

    public void CancelAll() => _scheduled.Clear();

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
