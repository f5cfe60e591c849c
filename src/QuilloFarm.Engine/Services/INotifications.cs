namespace QuilloFarm.Engine.Services;

/// <summary>The device's local notifications.</summary>
public interface INotifications
{
    /// <summary>Schedules <paramref name="notification"/> and returns the service's id for it.</summary>
    string Schedule(LocalNotification notification);

    /// <summary>Cancels every scheduled notification of the app.</summary>
    void CancelAll();
}
