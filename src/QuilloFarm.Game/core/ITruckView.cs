using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Core;

/// <summary>A truck object of one grade, on the farm or at the shop.</summary>
public interface ITruckView
{
    GameObject GameObject { get; }

    void Set(TruckInfo info, bool isShopTruck);
}
