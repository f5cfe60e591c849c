using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// On a backdrop with cut-outs: with a <see cref="Target"/>, touches inside the target cut-out's rect pass through
/// the backdrop (and what it covers) to whatever lies below; with none, the backdrop blocks touches everywhere
/// (graphics drawn above it, such as the cut-outs themselves, still take them).
/// </summary>
public sealed class InverseMaskTouchFilter : Component, IRaycastFilter
{
    public InverseMask? Target { get; set; }

    public bool IsRaycastLocationValid(Vector2 worldPoint)
    {
        if (Target is not { IsActiveAndEnabled: true } t) return true;
        return !t.RectTransform.WorldRect.Contains(worldPoint);
    }
}
