using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Shop;

/// <summary>One truck grade, on the farm or at the shop. Its luggage view is still to come.</summary>
public sealed class TruckCtrl : Component, ITruckView
{
    /// <summary>The truck's picture, drawn for its grade by the layout.</summary>
    public SpriteRenderer? sr;
    public TruckInfo? info;
    public bool isShopTruck;

    public void Set(TruckInfo truckInfo, bool isShopTruck)
    {
        info = truckInfo;
        this.isShopTruck = isShopTruck;
    }
}
