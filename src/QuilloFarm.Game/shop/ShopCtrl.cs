using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.Shop;

/// <summary>The shop screen. Its customers, counter, truck arrival and display are still to come.</summary>
public sealed class ShopCtrl : Component, IShopView
{
    public SpriteRenderer? groundSr { get; set; }
    public SpriteRenderer? shopSr { get; set; }
    public Animator? bgAnim { get; set; }

    /// <summary>The shop's trucks, one per grade, and the active one.</summary>
    public ITruckView[] _truckCtrl { get; set; } = [];
    public ITruckView? truckCtrl { get; set; }

    /// <summary>Adjusts the customers to the current level.</summary>
    public void SetCustomer() { }

    /// <summary>Brings the truck to the shop's kerb.</summary>
    public void MoveTruck() { }

    /// <summary>Shows the flowers of the display stands.</summary>
    public void RefreshDisplay() { }
}
