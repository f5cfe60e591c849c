using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>One point of the farm's walking grid.</summary>
public sealed class WayPointCtrl : Component
{
    /// <summary>Grid column from the left and row from the top, set when the grid is built.</summary>
    public int x;
    public int y;

    /// <summary>Never chosen by the random walk; animals enter and leave the farm here.</summary>
    public bool isBlock;
}
