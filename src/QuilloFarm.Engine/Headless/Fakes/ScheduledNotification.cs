using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A notification as scheduled, with the id it was given and the local time it is due.</summary>
public sealed record ScheduledNotification(string Id, LocalNotification Notification, DateTime FiresAt);
