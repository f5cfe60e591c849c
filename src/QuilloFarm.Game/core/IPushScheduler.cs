namespace QuilloFarm.Game.Core;

/// <summary>Local harvest reminders: cancel all (false) or schedule them from the field timers (true).</summary>
public interface IPushScheduler
{
    void SetPush(bool isActive);
}
