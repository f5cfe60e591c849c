using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A component that decides, for the graphics on its object and under it, whether a touch at a world point may hit
/// them (a clipping mask, the inverse mask's touch filter).
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 worldPoint);
}
