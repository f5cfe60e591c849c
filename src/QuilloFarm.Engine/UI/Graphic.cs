using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// Something drawn on a canvas over its rect (an image, a text). It can be a raycast target: touches hit it where
/// its rect is, whatever its colour — an invisible image is how touch blockers are made.
/// </summary>
public abstract class Graphic : Component
{
    private List<InverseMask>? _cutOuts;

    /// <summary>The colour set by code (tint and alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour a button or slider lays over its target to show its state (pressed, disabled).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Whether touches can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has a {GetType().Name} but no RectTransform.");

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public Bounds2 WorldRect => RectTransform.WorldRect;

    /// <summary>The world rectangle drawing is clipped to (the overlap of every <see cref="RectMask"/> above), or null.</summary>
    public Bounds2? ClipRect
    {
        get
        {
            Bounds2? clip = null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<RectMask>() is not { IsActiveAndEnabled: true } mask) continue;
                var r = mask.RectTransform.WorldRect;
                clip = clip is { } c ? Intersect(c, r) : r;
            }
            return clip;
        }
    }

    /// <summary>Active cut-outs opened in this graphic (see <see cref="InverseMask"/>), in the order they were enabled.</summary>
    public IReadOnlyList<InverseMask> CutOuts => (IReadOnlyList<InverseMask>?)_cutOuts ?? Array.Empty<InverseMask>();

    /// <summary>True when a touch at <paramref name="worldPoint"/> hits this graphic (its rect, then every filter above it).</summary>
    public virtual bool Raycast(Vector2 worldPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled) return false;
        var rect = RectTransform.WorldRect;
        if (rect.Size.X <= 0 || rect.Size.Y <= 0 || !rect.Contains(worldPoint)) return false; // a rect scaled to nothing takes no touch
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IRaycastFilter f && c.IsActiveAndEnabled && !f.IsRaycastLocationValid(worldPoint)) return false;
        return true;
    }

    /// <summary>The size at which the content shows unscaled (an image's sprite, a text's preferred size), in UI units.</summary>
    public virtual Vector2 NativeSize => RectTransform.Size;

    /// <summary>Gives the rect the content's own size.</summary>
    public void SetNativeSize() => RectTransform.SizeDelta = NativeSize - RectTransform.Size + RectTransform.SizeDelta;

    internal void AddCutOut(InverseMask mask)
    {
        _cutOuts ??= new List<InverseMask>();
        if (!_cutOuts.Contains(mask)) _cutOuts.Add(mask);
    }

    internal void RemoveCutOut(InverseMask mask) => _cutOuts?.Remove(mask);

    private static Bounds2 Intersect(Bounds2 a, Bounds2 b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new Bounds2((min + max) / 2, (max - min) / 2);
    }
}
