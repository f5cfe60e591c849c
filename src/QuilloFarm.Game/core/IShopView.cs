using QuilloFarm.Engine;

namespace QuilloFarm.Game.Core;

/// <summary>What the farm and level code reach in the shop screen.</summary>
public interface IShopView
{
    SpriteRenderer? groundSr { get; }
    SpriteRenderer? shopSr { get; }
    Animator? bgAnim { get; }

    /// <summary>The shop's trucks, one per grade, and the active one.</summary>
    ITruckView[] _truckCtrl { get; }
    ITruckView? truckCtrl { get; set; }

    /// <summary>Adjusts the customers to the current level.</summary>
    void SetCustomer();
}
