using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Core;

/// <summary>A truck object of one grade, on the farm or at the shop.</summary>
public interface ITruckView
{
    GameObject GameObject { get; }

    void Set(TruckInfo info, bool isShopTruck);

    /// <summary>Where loaded flower <paramref name="idx"/> sits on the truck; null where the truck shows no slots.</summary>
    Transform? GetLoadedFlowerSlot(int idx) => null;

    /// <summary>Shows the luggage's flowers on the truck again.</summary>
    void RefreshLoadedFlowers() { }
}
