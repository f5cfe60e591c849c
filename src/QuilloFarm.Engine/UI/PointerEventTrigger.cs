namespace QuilloFarm.Engine.UI;

/// <summary>
/// Runs listeners for chosen pointer events on its object. It takes every pointer event, drags included, so a press
/// that starts on it stays its own while the finger sweeps on (enter and exit still reach whatever it passes over).
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Dictionary<PointerEventKind, UiEvent<PointerEventData>> _entries = new();

    /// <summary>The listeners of one kind of event, made on first use.</summary>
    public UiEvent<PointerEventData> Entry(PointerEventKind kind)
    {
        if (!_entries.TryGetValue(kind, out var e)) _entries[kind] = e = new UiEvent<PointerEventData>();
        return e;
    }

    public bool HasEntry(PointerEventKind kind) => _entries.ContainsKey(kind);

    public void Add(PointerEventKind kind, Action<PointerEventData> listener) => Entry(kind).AddListener(listener);

    public void RemoveAllListeners() => _entries.Clear();

    private void Fire(PointerEventKind kind, PointerEventData e)
    {
        if (_entries.TryGetValue(kind, out var entry)) entry.Invoke(e);
    }

    public void OnPointerDown(PointerEventData eventData) => Fire(PointerEventKind.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(PointerEventKind.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(PointerEventKind.PointerClick, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Fire(PointerEventKind.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(PointerEventKind.PointerExit, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) => Fire(PointerEventKind.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(PointerEventKind.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(PointerEventKind.EndDrag, eventData);
}
