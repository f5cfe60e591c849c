using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// The UI input of one world. Each frame, before components update, it fits the canvases to the screen, hit-tests
/// every touch against the raycast-target graphics (topmost in draw order first) and sends pointer events:
/// enter/exit as a finger comes over or leaves an object (also while a press that began elsewhere is dragged over
/// it), down/up to the object that took the press, a click when the finger is lifted over that same object,
/// and drags (after <see cref="DragThreshold"/> pixels) to the nearest drag handler — a drag taken by another
/// object than the pressed one ends the press (it gets its up and no click). Handlers are components implementing
/// <see cref="IPointerDownHandler"/> and its siblings; every enabled one on the target object is called.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly HashSet<int> _seen = new();

    private EventSystem(World world)
    {
        _world = world;
        world.AddSystem(FrameStage.BeforeUpdate, Step);
        world.AddSystem(FrameStage.BeforeRender, FitCanvases);
    }

    /// <summary>The event system of <paramref name="world"/>, made on first use.</summary>
    public static EventSystem Of(World world)
    {
        if (world.Services.Find<EventSystem>() is { } es) return es;
        es = new EventSystem(world);
        world.Services.Set(es);
        return es;
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (a focused input field), cleared by a press elsewhere.</summary>
    public GameObject? Selected { get; set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the given finger (any finger when -1) is over a UI raycast target this frame.</summary>
    public bool IsPointerOverUI(int fingerId = -1)
    {
        foreach (var (id, p) in _pointers)
            if ((fingerId < 0 || id == fingerId) && p.CurrentRaycast != null) return true;
        return false;
    }

    /// <summary>What the event system knows of a finger that is down (or went up this frame), or null.</summary>
    public PointerEventData? Pointer(int fingerId) => _pointers.GetValueOrDefault(fingerId);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        canvas.Fit();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screen, results);
        return results;
    }

    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var blocks = DrawOrder.CanvasBlocks(_world);
        for (var b = blocks.Count - 1; b >= 0; b--)
        {
            var (canvas, graphics) = blocks[b];
            var world = canvas.ScreenToWorld(screen);
            var point = new Vector2(world.X, world.Y);
            for (var i = graphics.Count - 1; i >= 0; i--)
                if (graphics[i].Raycast(point)) results.Add(new RaycastResult(graphics[i], canvas, world));
        }
    }

    private void FitCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsRootCanvas) _canvases[i].Fit();
    }

    private void Step()
    {
        FitCanvases();
        if (_pointers.Count > 0)
            foreach (var id in _pointers.Keys.ToArray())
                if (_pointers[id].isReleased) _pointers.Remove(id);
        var input = _world.Input;
        var seen = _seen;
        seen.Clear();
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            seen.Add(touch.FingerId);
            if (!_pointers.TryGetValue(touch.FingerId, out var data))
            {
                if (touch.Phase == TouchPhase.Ended) continue;
                _pointers[touch.FingerId] = data = new PointerEventData(touch.FingerId);
            }
            Process(data, touch);
        }
        if (_pointers.Count > seen.Count)
            foreach (var id in _pointers.Keys.ToArray())
                if (!seen.Contains(id)) _pointers.Remove(id);
    }

    private void Process(PointerEventData data, Touch touch)
    {
        var began = touch.Phase == TouchPhase.Began;
        data.Delta = began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        RaycastAll(touch.Position, _hits);
        data.CurrentRaycast = _hits.Count > 0 ? _hits[0].GameObject : null;
        data.CurrentCanvas = _hits.Count > 0 ? _hits[0].Canvas : null;

        if (began) Press(data);
        if (touch.Phase == TouchPhase.Ended)
        {
            Release(data);
            return;
        }
        EnterExit(data, data.CurrentRaycast);
        Drag(data);
    }

    private void Press(PointerEventData data)
    {
        var over = data.CurrentRaycast;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        if (Selected != null && (over == null || !over.Transform.IsChildOf(Selected.Transform))) Selected = null;
        EnterExit(data, over);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, (h, e) => h.OnPointerDown(e))
            ?? HandlerOf<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = HandlerOf<IDragHandler>(over);
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag(PointerEventData data)
    {
        if (data.Delta == Vector2.Zero || data.PointerDrag == null) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(data.PressPosition, data.Position) >= DragThreshold))
        {
            Execute<IBeginDragHandler>(data.PointerDrag, data, (h, e) => h.OnBeginDrag(e));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, (h, e) => h.OnPointerUp(e));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute<IDragHandler>(data.PointerDrag, data, (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data)
    {
        var over = data.CurrentRaycast;
        Execute<IPointerUpHandler>(data.PointerPress, data, (h, e) => h.OnPointerUp(e));
        var clickHandler = HandlerOf<IPointerClickHandler>(over);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            Execute<IPointerClickHandler>(data.PointerPress, data, (h, e) => h.OnPointerClick(e));
        if (data.PointerDrag != null && data.Dragging)
            Execute<IEndDragHandler>(data.PointerDrag, data, (h, e) => h.OnEndDrag(e));
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        EnterExit(data, null);
        data.isReleased = true;
    }

    // Exit goes to every object left (deepest first), enter to every object newly under the pointer, up to the
    // nearest object both chains share.
    private void EnterExit(PointerEventData data, GameObject? target)
    {
        if (target == null || data.PointerEnter == null)
        {
            // Deepest first: the entered object, then its parents.
            for (var t = data.PointerEnter?.Transform; t != null; t = t.Parent)
                if (data.hovered.Remove(t.GameObject)) Execute<IPointerExitHandler>(t.GameObject, data, (h, e) => h.OnPointerExit(e));
            foreach (var go in data.hovered.ToArray()) Execute<IPointerExitHandler>(go, data, (h, e) => h.OnPointerExit(e));
            data.hovered.Clear();
            if (target == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
            for (var t = data.PointerEnter.Transform; t != null && t != common; t = t.Parent)
            {
                Execute<IPointerExitHandler>(t.GameObject, data, (h, e) => h.OnPointerExit(e));
                data.hovered.Remove(t.GameObject);
            }
        data.PointerEnter = target;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.GameObject, data, (h, e) => h.OnPointerEnter(e));
            data.hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of kind <typeparamref name="T"/>.</summary>
    public static GameObject? HandlerOf<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(go);
        if (target != null) Execute(target, data, call);
        return target;
    }

    private void Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go == null) return;
        foreach (var c in go.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled) _world.Guard(() => call(handler, data));
    }
}
