/*
 * Turns each request into a list entry with a fresh id and a due time read off the device's clock;
 * entries stay listed after that time passes, until CancelAll empties the list.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>Local notifications that are only listed, never shown.</summary>
public sealed class RecordingNotifications : INotifications
{
    private readonly IDevice _device;
    private readonly List<ScheduledNotification> _scheduled = [];
    /// <summary>
    /// CancelAll leaves this counter alone, so an id from before a cancel is not handed out again.
    /// </summary>
    private int _nextId = 1;

    /// <param name="device">Its clock dates the notifications.</param>
    public RecordingNotifications(IDevice device)
    {
        _device = device;
    }

    /// <summary>The notifications scheduled since the last <see cref="CancelAll"/>.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public int CancelAllCount { get; private set; }

    public string Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentOutOfRangeException.ThrowIfNegative(notification.FireAfterSeconds);
        var id = (_nextId++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The due time is fixed here: a delay of 60 at 09:00:00 gives 09:01:00, even if the clock
        // is moved later.
        _scheduled.Add(new ScheduledNotification(id, notification, _device.Now.AddSeconds(notification.FireAfterSeconds)));
        return id;
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        CancelAllCount++;
    }
}
