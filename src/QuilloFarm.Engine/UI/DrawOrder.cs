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

    // Everything a walk gathers; kept by a collector from frame to frame so that steady frames allocate nothing.
    private sealed class Walk
    {
        public readonly List<(Key key, DrawItem item)> Items = new();
        public readonly List<(Key key, Canvas canvas, List<Graphic> graphics)> Blocks = new();
        public readonly List<GameObject> Roots = new();
        private readonly List<List<Graphic>> _spareLists = new();
        private int _listsUsed;
        public int Index;
        public bool WithSprites;

        public void Reset()
        {
            Items.Clear();
            Blocks.Clear();
            Roots.Clear();
            Index = 0;
            _listsUsed = 0;
        }

        public List<Graphic> NewBlock()
        {
            if (_listsUsed == _spareLists.Count) _spareLists.Add(new List<Graphic>());
            var list = _spareLists[_listsUsed++];
            list.Clear();
            return list;
        }
    }

    /// <summary>
    /// Collects the draw order again and again into the same buffers: a renderer keeps one, so that a frame whose
    /// world did not grow allocates nothing.
    /// </summary>
    public sealed class Collector
    {
        private readonly Walk _walk = new() { WithSprites = true };

        /// <summary>Everything drawn this frame, back to front, into <paramref name="into"/> (cleared first).</summary>
        public void Collect(World world, List<DrawItem> into)
        {
            into.Clear();
            var walk = _walk;
            walk.Reset();
            Run(world, walk);
            foreach (var (key, canvas, graphics) in walk.Blocks)
                for (var i = 0; i < graphics.Count; i++)
                    if (IsDrawn(graphics[i]))
                        walk.Items.Add((key with { SubIndex = i }, new DrawItem(graphics[i], canvas.SortingOrder)));
            walk.Items.Sort(ByKey);
            foreach (var (_, item) in walk.Items) into.Add(item);
        }
    }

    private static readonly Comparison<(Key key, DrawItem item)> ByKey = (a, b) => a.key.CompareTo(b.key);

    /// <summary>Everything drawn this frame, back to front.</summary>
    public static List<DrawItem> Collect(World world)
    {
        var items = new List<DrawItem>();
        new Collector().Collect(world, items);
        return items;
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
        // A copy: nothing may change the roots mid-walk, but the walk must not depend on that.
        walk.Roots.AddRange(world.Roots);
        foreach (var root in walk.Roots)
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
        // Indexed loops: the lists are handed out as read-only interfaces, whose enumerators would be allocated.
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Canvas canvas when canvas.SortingCanvas == canvas:
                    block = walk.NewBlock();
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
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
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
        var children = t.Children;
        for (var k = 0; k < children.Count; k++) Visit(children[k], walk, block, group, inner);
    }

    private static Key SpriteKey(int order, float z, int index, (int order, float z, int index)? group) =>
        group is { } g ? new Key(g.order, g.z, g.index, order, z, index) : new Key(order, z, index, 0, 0, 0);
}
