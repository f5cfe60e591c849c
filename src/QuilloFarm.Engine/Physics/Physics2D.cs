using System.Numerics;

namespace QuilloFarm.Engine;

public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point)
{
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Ray hits against the world's enabled box colliders.</summary>
public static class Physics2D
{
    /// <summary>
    /// Every collider containing (x, y) on a ray along +z from <paramref name="originZ"/>, nearest first (smaller z).
    /// Colliders behind the origin are not hit. Equal depths keep hierarchy order.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(World world, Vector2 point, float originZ = float.NegativeInfinity)
    {
        var hits = new List<(RaycastHit2D hit, float z, int order)>();
        var order = 0;
        foreach (var c in world.FindAll<BoxCollider2D>())
        {
            order++;
            if (!c.Enabled) continue;
            var z = c.Depth;
            if (z < originZ) continue;
            if (c.WorldBounds.Contains(point)) hits.Add((new RaycastHit2D(c, point), z, order));
        }
        hits.Sort((a, b) => a.z != b.z ? a.z.CompareTo(b.z) : a.order.CompareTo(b.order));
        return hits.ConvertAll(h => h.hit);
    }

    /// <summary>The nearest collider under a screen point, seen through <paramref name="camera"/>; null when nothing is there.</summary>
    public static RaycastHit2D? RaycastFromScreen(Camera camera, Vector2 screenPoint)
    {
        var w = camera.ScreenToWorldPoint(screenPoint);
        var hits = RaycastAll(camera.World, new Vector2(w.X, w.Y), w.Z);
        return hits.Count > 0 ? hits[0] : null;
    }
}
