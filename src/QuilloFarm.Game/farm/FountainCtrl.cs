using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>The farm's fountain: the grade in use and its water, which watering the fields takes one unit at a time.</summary>
public sealed class FountainCtrl : Component
{
    public FountainInfo? info;

    /// <summary>Touches received so far (filling itself is still to come).</summary>
    public int touchCount;

    public void Set(FountainInfo fountainInfo) => info = fountainInfo;

    public void AddWater() => touchCount++;

    /// <summary>Takes one unit of water; false when the fountain is empty. The empty warning shows once it is.</summary>
    public bool SubWater()
    {
        var gm = GameMgr.instance;
        var user = gm.user;
        if (user.Water <= 0)
        {
            gm.emptyIcon?.Show();
            return false;
        }
        user.Water -= 1;
        if (user.Water == 0) gm.emptyIcon?.Show();
        return true;
    }
}
