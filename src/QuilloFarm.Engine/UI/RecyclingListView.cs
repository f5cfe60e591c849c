using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A vertical list of <see cref="Count"/> rows of <see cref="ItemHeight"/> over a <see cref="ScrollRect"/> on the
/// same object, where only the rows in view exist: rows are made from <see cref="ItemTemplate"/> under the scroll
/// view's content as they come into view and re-used for other items as they leave it. Each time a row is made or
/// re-used for an item, <see cref="BindItem"/> is called with the row and the item index. The list sets itself up
/// at its start (<see cref="IsInitialized"/>, <see cref="Initialized"/>).
/// </summary>
public sealed class RecyclingListView : Component
{
    private readonly Dictionary<int, GameObject> _visible = new();
    private readonly List<GameObject> _spare = new();
    private int _count;

    public Template? ItemTemplate { get; set; }
    public float ItemHeight { get; set; } = 100f;
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Shows item <c>index</c> in a row that was just made or re-used.</summary>
    public Action<GameObject, int>? BindItem { get; set; }

    public bool IsInitialized { get; private set; }
    public UiEvent Initialized { get; } = new();

    public ScrollRect Scroll => GameObject.GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has a list view but no ScrollRect.");

    public int Count => _count;

    /// <summary>Rows made so far (in view or spare); never more than fit in the view plus one.</summary>
    public int RowCount => _visible.Count + _spare.Count;

    /// <summary>The row showing an item, if that item is in view.</summary>
    public GameObject? RowOf(int index) => _visible.GetValueOrDefault(index);

    public IEnumerable<KeyValuePair<int, GameObject>> VisibleRows => _visible.OrderBy(p => p.Key);

    /// <summary>Sets the number of items; rows in view are shown again, the scroll position is kept.</summary>
    public void SetCount(int count)
    {
        _count = Math.Max(0, count);
        ResizeContent();
        RebindAll();
    }

    /// <summary>Items were inserted at <paramref name="index"/>: rows in view are shown again.</summary>
    public void InsertItems(int index, int count) => SetCount(_count + Math.Max(0, count));

    /// <summary>Items were removed from <paramref name="index"/>: rows in view are shown again.</summary>
    public void RemoveItems(int index, int count) => SetCount(_count - Math.Clamp(count, 0, Math.Max(0, _count - index)));

    /// <summary>Puts item <paramref name="index"/> at the top of the view (as far as the list allows) and stops the glide.</summary>
    public void ScrollTo(int index)
    {
        var scroll = Scroll;
        scroll.StopMovement();
        if (scroll.Content == null) return;
        var maxOffset = MathF.Max(0, ContentHeight - scroll.ViewRect.Size.Y);
        var y = Math.Clamp(PaddingTop + Math.Clamp(index, 0, Math.Max(0, _count - 1)) * Stride, 0, maxOffset);
        scroll.Content.AnchoredPosition = scroll.Content.AnchoredPosition with { Y = y };
        UpdateRows();
    }

    public void StopMovement() => Scroll.StopMovement();

    public Vector2 NormalizedPosition
    {
        get => Scroll.NormalizedPosition;
        set => Scroll.NormalizedPosition = value;
    }

    private float Stride => ItemHeight + Spacing;

    private float ContentHeight => PaddingTop + PaddingBottom + _count * ItemHeight + Math.Max(0, _count - 1) * Spacing;

    protected internal override void Start()
    {
        var content = Scroll.Content;
        if (content != null)
        {
            content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = content.SizeDelta with { X = 0 };
        }
        Scroll.OnValueChanged.AddListener(_ => UpdateRows());
        ResizeContent();
        UpdateRows();
        IsInitialized = true;
        Initialized.Invoke();
    }

    protected internal override void LateUpdate() => UpdateRows();

    private void ResizeContent()
    {
        if (GameObject.GetComponent<ScrollRect>()?.Content is { } content)
            content.SizeDelta = content.SizeDelta with { Y = ContentHeight };
    }

    private void RebindAll()
    {
        foreach (var (index, row) in _visible.ToArray())
        {
            if (index < _count) BindItem?.Invoke(row, index);
            else Recycle(index);
        }
        UpdateRows();
    }

    private void Recycle(int index)
    {
        var row = _visible[index];
        _visible.Remove(index);
        row.SetActive(false);
        _spare.Add(row);
    }

    private void UpdateRows()
    {
        if (!IsActiveAndEnabled || GameObject.GetComponent<ScrollRect>() is not { Content: { } content } scroll) return;
        var offset = content.AnchoredPosition.Y;
        var view = scroll.ViewRect.Size.Y;
        int first, last;
        if (_count == 0 || Stride <= 0) { first = 0; last = -1; }
        else
        {
            first = Math.Clamp((int)MathF.Floor((offset - PaddingTop) / Stride), 0, _count - 1);
            last = Math.Clamp((int)MathF.Floor((offset + view - PaddingTop) / Stride), -1, _count - 1);
            // A row whose top edge is exactly at the bottom of the view is not in view.
            if (last > first && PaddingTop + last * Stride >= offset + view) last--;
        }
        foreach (var index in _visible.Keys.ToArray())
            if (index < first || index > last) Recycle(index);
        for (var i = first; i <= last; i++)
        {
            if (_visible.ContainsKey(i)) continue;
            var row = TakeRow(content);
            if (row == null) return;
            _visible[i] = row;
            var rt = row.Rect();
            rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, ItemHeight);
            rt.AnchoredPosition = new Vector2(0, -(PaddingTop + i * Stride));
            BindItem?.Invoke(row, i);
        }
    }

    private GameObject? TakeRow(RectTransform content)
    {
        if (_spare.Count > 0)
        {
            var row = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            row.SetActive(true);
            return row;
        }
        if (ItemTemplate == null) return null;
        return World.Instantiate(ItemTemplate, content.Position, content);
    }
}
