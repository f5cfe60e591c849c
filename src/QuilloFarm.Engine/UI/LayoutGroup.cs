using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// Places the active children of its rect (in sibling order, skipping <see cref="LayoutElement.IgnoreLayout"/> ones)
/// every late update, and at once on <see cref="Rebuild"/>. Children keep their sizes; they are anchored to the
/// group's top-left corner. The space the children take is in <see cref="ContentSize"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Width and height the laid-out children need, padding included (set by the last rebuild).</summary>
    public Vector2 ContentSize { get; protected set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void Rebuild() => Arrange(LaidOutChildren());

    protected internal override void LateUpdate() => Rebuild();

    protected abstract void Arrange(List<RectTransform> children);

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child is RectTransform rt && child.GameObject.ActiveSelf
                && child.GameObject.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true })
                list.Add(rt);
        return list;
    }

    protected static Vector2 ScaledSize(RectTransform child)
    {
        var s = child.LocalScale;
        return child.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>The 0–1 alignment of <see cref="ChildAlignment"/> along x (left 0) and y (top 0).</summary>
    protected Vector2 AlignmentFraction => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>Puts a child's top-left corner at (x, y) measured right and down from the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y)
    {
        var size = ScaledSize(child);
        child.SetAnchors(new Vector2(0, 1));
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -y - size.Y * (1 - child.Pivot.Y));
    }
}
