namespace QuilloFarm.Engine.UI;

/// <summary>
/// The one back-to-front order of a world's sprites and canvases. Sorting orders decide first (the outermost sorting group
/// places its whole subtree at its order, a canvas its whole tree); equal orders draw the farther (larger z) first,
/// then in hierarchy order. Inside a group, renderers sort by their own order, z and hierarchy; inside a canvas,
/// graphics draw in hierarchy order (later siblings on top). UI hit testing uses the same order reversed.
/// </summary>
public static class DrawOrder
{
    private readonly record struct Key(int Order, float Z, int Index, int SubOrder, float SubZ, int SubIndex) : IComparable<Key>
    {
        public int CompareTo(Key o)
        {
            if (Order != o.Order) return Order.CompareTo(o.Order);
            if (Z != o.Z) return o.Z.CompareTo(Z);
            if (Index != o.Index) return Index.CompareTo(o.Index);
            if (SubOrder != o.SubOrder) return SubOrder.CompareTo(o.SubOrder);
            if (SubZ != o.SubZ) return o.SubZ.CompareTo(SubZ);
            return SubIndex.CompareTo(o.SubIndex);
        }
    }

    private sealed class Walk
    {
        public readonly List<(Key key, DrawItem item)> Items = new();
        public readonly List<(Key key, Canvas canvas, List<Graphic> graphics)> Blocks = new();
        public int Index;
        public bool WithSprites;
    }

    /// <summary>Everything drawn this frame, back to front.</summary>
    public static List<DrawItem> Collect(World world)
    {
        var walk = new Walk { WithSprites = true };
        Run(world, walk);
        foreach (var (key, canvas, graphics) in walk.Blocks)
            for (var i = 0; i < graphics.Count; i++)
                if (IsDrawn(graphics[i]))
                    walk.Items.Add((key with { SubIndex = i }, new DrawItem(graphics[i], canvas.SortingOrder)));
        walk.Items.Sort((a, b) => a.key.CompareTo(b.key));
        return walk.Items.ConvertAll(x => x.item);
    }

    /// <summary>Each canvas that sorts on its own with its active graphics in hierarchy order, back to front.</summary>
    public static List<(Canvas Canvas, List<Graphic> Graphics)> CanvasBlocks(World world)
    {
        var walk = new Walk();
        Run(world, walk);
        walk.Blocks.Sort((a, b) => a.key.CompareTo(b.key));
        return walk.Blocks.ConvertAll(b => (b.canvas, b.graphics));
    }

    private static bool IsDrawn(Graphic g) =>
        !(g.GameObject.GetComponent<InverseMask>() is { IsActiveAndEnabled: true, ShowMaskGraphic: false })
        && !(g is Text t && t.Value.Length == 0);

    private static void Run(World world, Walk walk)
    {
        foreach (var root in world.Roots.ToArray())
            Visit(root.Transform, walk, null, null);
    }

    private static void Visit(Transform t, Walk walk, List<Graphic>? block, (int order, float z, int index)? group, int? inner = null)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        // A switched-off canvas hides its whole tree.
        if (go.GetComponent<Canvas>() is { Enabled: false }) return;
        var index = walk.Index++;
        var z = t.Position.Z;
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Canvas canvas when canvas.SortingCanvas == canvas:
                    block = new List<Graphic>();
                    walk.Blocks.Add((new Key(canvas.SortingOrder, z, index, 0, 0, 0), canvas, block));
                    break;
                // The outermost group places the subtree among everything else; a group nested in it only
                // orders its own renderers among the outer group's.
                case SortingGroup sg when walk.WithSprites:
                    if (group == null) group = (sg.SortingOrder, z, index);
                    else inner = sg.SortingOrder;
                    break;
            }
        }
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Graphic g when block != null:
                    block.Add(g);
                    break;
                case SpriteRenderer sr when walk.WithSprites && sr.Sprite != null:
                    walk.Items.Add((SpriteKey(inner ?? sr.SortingOrder, z, index, group), new DrawItem(sr, group?.order ?? sr.SortingOrder)));
                    break;
                case ParticleEffect pe when walk.WithSprites && pe.IsPlaying:
                    walk.Items.Add((SpriteKey(inner ?? pe.SortingOrder, z, index, group), new DrawItem(pe, group?.order ?? pe.SortingOrder)));
                    break;
            }
        }
        foreach (var child in t.Children) Visit(child, walk, block, group, inner);
    }

    private static Key SpriteKey(int order, float z, int index, (int order, float z, int index)? group) =>
        group is { } g ? new Key(g.order, g.z, g.index, order, z, index) : new Key(order, z, index, 0, 0, 0);
}
