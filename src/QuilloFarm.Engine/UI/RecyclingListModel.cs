namespace QuilloFarm.Engine.UI;

/// <summary>
/// The items behind a <see cref="RecyclingListView"/>: it keeps the list, tells the view how many rows there are
/// and shows item i in whichever row the view binds to it.
/// </summary>
public sealed class RecyclingListModel<T>
{
    private readonly List<T> _items = new();
    private readonly RecyclingListView _view;

    /// <param name="view">The list view; the model becomes its only binder.</param>
    /// <param name="bind">Shows an item in a row that was just made or re-used (row, item, index).</param>
    public RecyclingListModel(RecyclingListView view, Action<GameObject, T, int> bind)
    {
        _view = view;
        view.BindItem = (row, i) => bind(row, _items[i], i);
    }

    public IReadOnlyList<T> Items => _items;

    /// <summary>Replaces every item; the scroll position is kept.</summary>
    public void SetItems(IEnumerable<T> items)
    {
        _items.Clear();
        _items.AddRange(items);
        _view.SetCount(_items.Count);
    }

    public void AddItemsAt(int index, IEnumerable<T> items)
    {
        var list = items.ToList();
        _items.InsertRange(Math.Clamp(index, 0, _items.Count), list);
        _view.InsertItems(index, list.Count);
    }

    public void RemoveItemsFrom(int index, int count)
    {
        index = Math.Clamp(index, 0, _items.Count);
        count = Math.Clamp(count, 0, _items.Count - index);
        _items.RemoveRange(index, count);
        _view.RemoveItems(index, count);
    }
}
