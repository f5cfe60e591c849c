using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A UI rectangle placed relative to its parent rectangle. Its anchors (0–1 fractions of the parent rect) give a
/// reference point or span in the parent; <see cref="Pivot"/> (0–1 of its own rect) is the point that sits at the
/// anchor reference plus <see cref="AnchoredPosition"/>; its size is the anchor span plus <see cref="SizeDelta"/>.
/// Units are UI units: a canvas maps 100 of them to one world unit at the reference resolution.
/// <para>The transform's local position is kept in step with these values, so world positions, re-parenting and
/// moves through <see cref="Transform.Position"/> behave as for any object (a move updates the anchored position).</para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _syncing;
    private bool _placed;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; OnGeometryChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; OnGeometryChanged(); }
    }

    /// <summary>Sets both anchors to one point (the rect keeps a fixed size of <see cref="SizeDelta"/>).</summary>
    public void SetAnchors(Vector2 point) => SetAnchors(point, point);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        _anchorMin = min;
        _anchorMax = max;
        OnGeometryChanged();
    }

    /// <summary>The point of the rect (0–1 from its bottom-left) that the anchored position places; scale grows around it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; OnGeometryChanged(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's UI units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; SyncLocalPosition(); }
    }

    /// <summary>The size beyond the anchor span: the plain size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; OnGeometryChanged(); }
    }

    /// <summary>The rect's size in its own UI units.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize * (_anchorMax - _anchorMin);
        SizeDelta = axis == 0 ? _sizeDelta with { X = size - span.X } : _sizeDelta with { Y = size - span.Y };
    }

    /// <summary>The rect in its own local space: <c>Min</c> is the bottom-left corner relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The rect in world units (axis-aligned; a mirrored scale still gives min ≤ max).</summary>
    public Bounds2 WorldRect
    {
        get
        {
            var r = Rect;
            var p = Position;
            var s = LossyScale;
            var a = new Vector2(p.X, p.Y) + r.Min * new Vector2(s.X, s.Y);
            var b = new Vector2(p.X, p.Y) + r.Max * new Vector2(s.X, s.Y);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Bounds2((min + max) / 2, (max - min) / 2);
        }
    }

    /// <summary>A world point in this rect's local space (relative to its pivot, in its UI units).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var p = Position;
        var s = LossyScale;
        return new Vector2(s.X != 0 ? (world.X - p.X) / s.X : 0, s.Y != 0 ? (world.Y - p.Y) / s.Y : 0);
    }

    /// <summary>A point of this rect's local space in the world.</summary>
    public Vector3 LocalToWorld(Vector2 local)
    {
        var p = Position;
        var s = LossyScale;
        return new Vector3(p.X + local.X * s.X, p.Y + local.Y * s.Y, p.Z);
    }

    /// <summary>True when the world point lies inside the rect (edges included).</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldRect.Contains(world);

    private RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    // Where the anchored position is measured from, in the parent's local space (relative to the parent's pivot).
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    private void OnGeometryChanged()
    {
        SyncLocalPosition();
        foreach (var child in Children)
            if (child is RectTransform rt) rt.SyncLocalPosition();
    }

    private void SyncLocalPosition()
    {
        var local = AnchorReference() + _anchoredPosition;
        var current = LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            _syncing = true;
            try { LocalPosition = new Vector3(local, current.Z); }
            finally { _syncing = false; }
        }
        // A stretched rect changes size with its parent, and so moves its own children.
        if (_anchorMin != _anchorMax)
            foreach (var child in Children)
                if (child is RectTransform rt) rt.SyncLocalPosition();
    }

    protected override void OnLocalPositionChanged()
    {
        if (_syncing) return;
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
    }

    // Re-parenting keeps the local position the transform settled on (the world position, when asked to keep it),
    // so the anchored position is read back from it. A rect just made under its parent instead starts at its anchors.
    protected override void OnParentChanged()
    {
        var fresh = !_placed && _anchoredPosition == Vector2.Zero && LocalPosition == Vector3.Zero;
        _placed = true;
        if (fresh) SyncLocalPosition();
        else OnLocalPositionChanged();
    }
}
