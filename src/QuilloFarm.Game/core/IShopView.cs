using QuilloFarm.Engine;

namespace QuilloFarm.Game.Core;

/// <summary>What the farm and level code reach in the shop screen.</summary>
public interface IShopView
{
    SpriteRenderer? groundSr { get; }
    SpriteRenderer? shopSr { get; }
    Animator? bgAnim { get; }

    /// <summary>The sign over the shop front, which names the city.</summary>
    SpriteRenderer? signSr { get; }

    /// <summary>The shop's trucks, one per grade, and the active one.</summary>
    ITruckView[] _truckCtrl { get; }
    ITruckView? truckCtrl { get; set; }

    /// <summary>Adjusts the customers to the current level.</summary>
    void SetCustomer();

    /// <summary>The shop moved to another city: the passers-by of the old street go and the new street fills up.</summary>
    void RenewCustomers();
}
