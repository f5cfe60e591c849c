using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// Position and scale of an object relative to its parent, and its place among its siblings. There is no rotation:
/// world position = parent's world position + parent's world scale × local position (per axis). The z coordinate
/// matters: it orders ray hits (smaller z is nearer the camera).
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;

    // Made when the transform is first tweened (see TransformTweens).
    internal TransformTweens.Accessors? tweenAccessors;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnLocalPositionChanged(); }
    }

    /// <summary>Negative components mirror the object and everything under it.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; OnLocalScaleChanged(); }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.Position + Parent.LossyScale * _localPosition;
        set => LocalPosition = Parent == null ? value : Unscale(value - Parent.Position, Parent.LossyScale, _localPosition);
    }

    /// <summary>The product of the scales of this transform and all its parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name (first in hierarchy order), active or not.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds by a path of child names separated by '/', e.g. "Frame/Button".</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null = a root of its world), as the last child. With
    /// <paramref name="keepWorldPosition"/> the world position and world scale stay where they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant.");
        if (parent != null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Objects of different worlds cannot be parented.");

        var worldPos = Position;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null) Parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else GameObject.World.AddRoot(GameObject);

        if (keepWorldPosition)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = Unscale(worldScale, parentScale, _localScale);
            _localPosition = parent == null ? worldPos : Unscale(worldPos - parent.Position, parentScale, _localPosition);
        }
        OnParentChanged();
        GameObject.World.HierarchyChanged(GameObject, wasActive);
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.World.RootIndex(GameObject) : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.World.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Hooks for transforms whose position depends on their parent (UI rects).</summary>
    protected virtual void OnLocalPositionChanged() { }
    protected virtual void OnLocalScaleChanged() { }
    protected virtual void OnParentChanged() { }
    protected virtual void OnSiblingOrderChanged() { }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    // First placement of a new object: its local values are already what the caller wants.
    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        OnParentChanged();
    }

    // An axis scaled to 0 cannot be inverted: it keeps its current local value.
    private static Vector3 Unscale(Vector3 v, Vector3 scale, Vector3 fallback) => new(
        scale.X != 0 ? v.X / scale.X : fallback.X,
        scale.Y != 0 ? v.Y / scale.Y : fallback.Y,
        scale.Z != 0 ? v.Z / scale.Z : fallback.Z);

    public override string ToString() => $"{GameObject?.Name} {LocalPosition}";
}
