using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Farm;

/// <summary>One point of the farm's walking grid.</summary>
public sealed class WayPointCtrl : Component
{
    /// <summary>Grid column from the left and row from the top, set when the grid is built.</summary>
    public int x;
    public int y;

    /// <summary>Never chosen by the random walk; animals enter and leave the farm here.</summary>
    public bool isBlock;

    /// <summary>The first point of <paramref name="points"/> at grid (<paramref name="px"/>, <paramref name="py"/>), or null.</summary>
    public static WayPointCtrl? At(List<WayPointCtrl> points, int px, int py)
    {
        foreach (var w in points)
            if (w.x == px && w.y == py) return w;
        return null;
    }

    /// <summary>
    /// A random one of the free neighbours of <paramref name="current"/> (left, right, up, down; neither blocked nor
    /// <paramref name="prev"/>), or null when there is none.
    /// </summary>
    public static WayPointCtrl? PickNeighbour(List<WayPointCtrl> points, WayPointCtrl? current, WayPointCtrl? prev, IRandom random)
    {
        if (current == null) return null;
        WayPointCtrl? a = Free(At(points, current.x - 1, current.y), prev), b = Free(At(points, current.x + 1, current.y), prev),
            c = Free(At(points, current.x, current.y - 1), prev), d = Free(At(points, current.x, current.y + 1), prev);
        var count = (a != null ? 1 : 0) + (b != null ? 1 : 0) + (c != null ? 1 : 0) + (d != null ? 1 : 0);
        if (count == 0) return null;
        var pick = random.NextInt(0, count - 1);
        if (a != null && pick-- == 0) return a;
        if (b != null && pick-- == 0) return b;
        if (c != null && pick-- == 0) return c;
        return d;
    }

    private static WayPointCtrl? Free(WayPointCtrl? w, WayPointCtrl? prev) => w != null && w != prev && !w.isBlock ? w : null;
}
