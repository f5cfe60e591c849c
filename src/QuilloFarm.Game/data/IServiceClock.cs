namespace QuilloFarm.Game.Data;

/// <summary>The service's UTC time carried forward by the device clock; the time keeper is the one implementation.</summary>
public interface IServiceClock
{
    DateTime NowTime { get; }
}
