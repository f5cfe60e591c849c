namespace QuilloFarm.Server.Ranking;

/// <summary>
/// A treap whose nodes count their subtree, so insert, remove, the position of a key and the start of a page are all
/// O(log N) expected. Not thread-safe; <see cref="RankingIndex"/> locks around it.
/// </summary>
public sealed class OrderStatisticTree<T> where T : IComparable<T>
{
    sealed class Node(T key, uint priority)
    {
        public T Key = key;
        public readonly uint Priority = priority;
        public Node? Left, Right;
        public int Size = 1;
    }

    Node? _root;
    uint _seed = 2463534242;

    public int Count => Size(_root);

    static int Size(Node? n) => n?.Size ?? 0;

    static void Update(Node n) => n.Size = 1 + Size(n.Left) + Size(n.Right);

    uint NextPriority()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return _seed;
    }

    // Splits into keys < key and keys >= key.
    static void Split(Node? n, T key, out Node? less, out Node? rest)
    {
        if (n is null)
        {
            less = rest = null;
            return;
        }
        if (n.Key.CompareTo(key) < 0)
        {
            Split(n.Right, key, out var l, out rest);
            n.Right = l;
            less = n;
        }
        else
        {
            Split(n.Left, key, out less, out var r);
            n.Left = r;
            rest = n;
        }
        Update(n);
    }

    static Node? Merge(Node? a, Node? b)
    {
        if (a is null) return b;
        if (b is null) return a;
        if (a.Priority > b.Priority)
        {
            a.Right = Merge(a.Right, b);
            Update(a);
            return a;
        }
        b.Left = Merge(a, b.Left);
        Update(b);
        return b;
    }

    public OrderStatisticTree()
    {
    }

    /// <summary>A tree of keys already in order, built in O(N): a balanced shape whose priorities fall with depth.</summary>
    public OrderStatisticTree(IReadOnlyList<T> sortedKeys) => _root = Build(sortedKeys, 0, sortedKeys.Count, 0);

    Node? Build(IReadOnlyList<T> keys, int from, int to, int depth)
    {
        if (from >= to) return null;
        var mid = from + (to - from) / 2;
        // Each depth gets its own band of priorities, so a parent always outranks its children; later inserts draw
        // from the whole range and settle as in any treap.
        var band = (uint)Math.Max(0, 63 - depth) << 26;
        var n = new Node(keys[mid], band | (NextPriority() & 0x3FF_FFFF))
        {
            Left = Build(keys, from, mid, depth + 1),
            Right = Build(keys, mid + 1, to, depth + 1),
        };
        Update(n);
        return n;
    }

    // One pass down: the new node goes where its priority puts it, and only the subtree below that is split. Sizes on
    // the way are counted up in place; recomputing them from both children would touch every sibling on the path,
    // a cache miss each at a million keys.
    public void Add(T key) => _root = Insert(_root, new Node(key, NextPriority()));

    static Node Insert(Node? n, Node item)
    {
        if (n is null) return item;
        if (item.Priority > n.Priority)
        {
            Split(n, item.Key, out item.Left, out item.Right);
            Update(item);
            return item;
        }
        if (item.Key.CompareTo(n.Key) < 0) n.Left = Insert(n.Left, item);
        else n.Right = Insert(n.Right, item);
        n.Size++;
        return n;
    }

    public bool Remove(T key)
    {
        var removed = false;
        _root = Remove(_root, key, ref removed);
        return removed;
    }

    static Node? Remove(Node? n, T key, ref bool removed)
    {
        if (n is null) return null;
        var c = key.CompareTo(n.Key);
        if (c == 0)
        {
            removed = true;
            return Merge(n.Left, n.Right);
        }
        if (c < 0) n.Left = Remove(n.Left, key, ref removed);
        else n.Right = Remove(n.Right, key, ref removed);
        if (removed) n.Size--;
        return n;
    }

    /// <summary>Number of keys ordered before <paramref name="key"/>.</summary>
    public int CountBefore(T key)
    {
        var count = 0;
        var n = _root;
        while (n is not null)
        {
            if (key.CompareTo(n.Key) <= 0) n = n.Left;
            else
            {
                count += Size(n.Left) + 1;
                n = n.Right;
            }
        }
        return count;
    }

    /// <summary>Up to <paramref name="count"/> keys in order, starting at position <paramref name="offset"/>.</summary>
    public List<T> Range(int offset, int count)
    {
        var result = new List<T>(Math.Max(0, Math.Min(count, Count - offset)));
        if (count <= 0 || offset >= Count) return result;
        // Walk down to the offset keeping the path, then continue in order.
        var stack = new Stack<Node>();
        var n = _root;
        var skip = offset;
        while (n is not null)
        {
            var left = Size(n.Left);
            if (skip < left)
            {
                stack.Push(n);
                n = n.Left;
            }
            else if (skip == left)
            {
                stack.Push(n);
                break;
            }
            else
            {
                skip -= left + 1;
                n = n.Right;
            }
        }
        while (stack.Count > 0 && result.Count < count)
        {
            var top = stack.Pop();
            result.Add(top.Key);
            for (var r = top.Right; r is not null; r = r.Left) stack.Push(r);
        }
        return result;
    }
}
