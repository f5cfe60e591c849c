using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>Clips everything under its object to its rect, for drawing and for touches (a scroll view's viewport).</summary>
public sealed class RectMask : Component, IRaycastFilter
{
    public RectTransform RectTransform => (RectTransform)Transform;

    public bool IsRaycastLocationValid(Vector2 worldPoint) => RectTransform.WorldRect.Contains(worldPoint);
}
