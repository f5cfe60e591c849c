using QuilloFarm.Engine;

namespace QuilloFarm.Game.Shop;

/// <summary>A customer passing the shop. Wishes, walking and buying are still to come.</summary>
public sealed class CustomerCtrl : Component
{
    /// <summary>Touches received so far (stepping up to the counter is still to come).</summary>
    public int touchCount;

    public void Touch() => touchCount++;
}
