using System.Numerics;
using QuilloFarm.Art.Drawing;

namespace QuilloFarm.Art;

/// <summary>Points on the pictures that layouts attach things to, in world units from the picture's pivot.</summary>
public static class ArtLayout
{
    /// <summary>
    /// Where the loaded flowers of a truck of <paramref name="grade"/> (1–3) sit on its bed, left to right, for a
    /// farm truck ("farm_truck_{grade}"); the shop trucks are mirrored, so negate x for them.
    /// </summary>
    public static IReadOnlyList<Vector2> TruckSlots(int grade, int count) =>
        Vehicles.Slots(Math.Clamp(grade, 1, 3), count).Select(p => new Vector2(p.X / 100f, -p.Y / 100f)).ToList();
}
