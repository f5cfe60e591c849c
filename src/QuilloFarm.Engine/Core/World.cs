using System.Buffers;
using System.Collections.Concurrent;

namespace QuilloFarm.Engine;

/// <summary>
/// One game world: the object tree, its clocks, input, routines and per-stage systems, run one frame at a time by a
/// host on a single thread. The world is built by a layout function and can be reloaded (every object rebuilt) while
/// objects marked persistent survive with their routines.
/// <para>Frame order (<see cref="RunFrame"/>): clock → posted callbacks → input → systems at
/// <see cref="FrameStage.BeforeUpdate"/> → pending starts → updates → routines → tweens → animators → late updates →
/// destroys → systems at <see cref="FrameStage.BeforeRender"/> → draw (host) → end-of-frame routines → reload.</para>
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _persistent = new();
    private readonly List<Component?> _updating = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingWake = new();
    private readonly List<object> _pendingDestroy = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<FrameStage, List<Action>> _systems = new();
    private int _deferWake;
    private int _tombstones;
    private Action<World>? _layout;
    private bool _reloadRequested;

    public World(GameClock? clock = null)
    {
        Clock = clock ?? new GameClock();
        Routines = new RoutineScheduler(this);
        Input = new InputState();
    }

    public GameClock Clock { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public TemplateRegistry Templates { get; } = new();

    /// <summary>Screen size in pixels, set by the host.</summary>
    public ScreenInfo Screen { get; set; } = new(1080, 1920);

    /// <summary>Typed services the host put in the world (settings, log, device…), looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>The host's platform services; a world without them is a wiring fault once game code asks.</summary>
    public Services.Platform Platform => Services.Get<Services.Platform>();

    /// <summary>The objects at the top of the tree, in order (their sibling order).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Receives every exception thrown by a component, routine or callback; the frame goes on.</summary>
    public event Action<Exception>? ExceptionCaught;

    /// <summary>The host's draw call, run after the frame's updates and before the end-of-frame routines.</summary>
    public Action<World>? Draw { get; set; }

    public bool IsLoading => _deferWake > 0;

    // ---- building ----

    /// <summary>Builds the world with <paramref name="layout"/>. Every component made wakes after the whole layout exists.</summary>
    public void Load(Action<World> layout)
    {
        _layout = layout;
        Build();
    }

    /// <summary>Builds <paramref name="layout"/> at once in place of the objects made so far; persistent objects survive.</summary>
    public void LoadInstead(Action<World> layout)
    {
        _layout = layout;
        Rebuild();
    }

    /// <summary>Asks for the world to be rebuilt at the end of this frame; persistent objects survive.</summary>
    public void Reload() => _reloadRequested = true;

    /// <summary>Keeps <paramref name="go"/> (made a root) across reloads, with its routines.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        _persistent.Add(go);
    }

    public bool IsPersistent(GameObject go) => _persistent.Contains(go);

    /// <summary>Makes an object under <paramref name="parent"/> (null = a root); under a UI rect it gets a UI rect too.</summary>
    public GameObject Create(string name, Transform? parent = null) =>
        Create(name, parent, parent is UI.RectTransform ? new UI.RectTransform() : new Transform());

    /// <summary>Makes an object with a special transform (UI rects).</summary>
    public GameObject Create(string name, Transform? parent, Transform transform)
    {
        var go = new GameObject(this, name, transform);
        if (parent != null)
        {
            if (parent.GameObject.World != this) throw new InvalidOperationException("The parent belongs to another world.");
            go.Transform.AttachTo(parent);
        }
        else _roots.Add(go);
        return go;
    }

    /// <summary>
    /// Builds a template's object tree under <paramref name="parent"/> at <paramref name="position"/> (world), with no
    /// rotation. Its components wake once the whole tree is built.
    /// </summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, Transform? parent = null)
    {
        BeginDeferredWake();
        GameObject go;
        try
        {
            go = template.IsUi ? Create(template.Name, parent, new UI.RectTransform()) : Create(template.Name, parent);
            template.Build(go);
            go.Transform.Position = position;
        }
        finally { EndDeferredWake(); }
        return go;
    }

    /// <summary>Builds a template registered under <paramref name="name"/>; null (and nothing built) when there is none.</summary>
    public GameObject? Instantiate(string name, System.Numerics.Vector3 position, Transform? parent = null)
        => Templates.Find(name) is { } t ? Instantiate(t, position, parent) : null;

    /// <summary>Destroys an object and its subtree after this frame's late updates.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.IsDestroyed && !_pendingDestroy.Contains(go)) _pendingDestroy.Add(go);
    }

    /// <summary>Destroys an object and its subtree now (disable and destroy hooks run at once).</summary>
    public void DestroyImmediate(GameObject go) => DestroyTree(go);

    // ---- lookup ----

    /// <summary>The first object named <paramref name="name"/>, depth first over the roots in order; only active ones unless asked.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var root in _roots.ToArray())
            if (FindIn(root.Transform, name, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every object carrying <paramref name="tag"/>, active ones only, in hierarchy order.</summary>
    public IEnumerable<GameObject> FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) yield return go;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world in hierarchy order.</summary>
    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in FindAll<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Every object, depth first, roots in order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    // ---- systems and callbacks ----

    /// <summary>Runs <paramref name="step"/> every frame at <paramref name="stage"/> (tweens, animators, UI input…).</summary>
    public void AddSystem(FrameStage stage, Action step)
    {
        if (!_systems.TryGetValue(stage, out var list)) _systems[stage] = list = new List<Action>();
        list.Add(step);
    }

    /// <summary>Queues <paramref name="action"/> to run on the world's thread at the start of the next frame. Thread-safe.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Tells every active component that the app went to the background (true) or came back (false).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var c in ActiveComponents()) Guard(() => c.OnApplicationPause(paused));
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        Clock.Advance(realSeconds);
        while (_posted.TryDequeue(out var action)) Guard(action);
        Input.Advance();
        RunSystems(FrameStage.BeforeUpdate);
        RunStarts();
        RunUpdates(late: false);
        Routines.Step(RoutineScheduler.Phase.Update);
        RunSystems(FrameStage.Tweens);
        RunSystems(FrameStage.Animation);
        RunUpdates(late: true);
        RunDestroys();
        RunSystems(FrameStage.BeforeRender);
        CompactUpdating();
        // Called directly: a closure over the world made anew each frame would be the frame's only allocation.
        if (Draw is { } draw)
        {
            try { draw(this); }
            catch (Exception e) { Report(e); }
        }
        Routines.Step(RoutineScheduler.Phase.EndOfFrame);
        if (_reloadRequested)
        {
            _reloadRequested = false;
            Rebuild();
        }
    }

    // Called directly rather than through Guard: a delegate per component per frame is the main cost of a frame.
    private void RunUpdates(bool late)
    {
        for (var i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c == null || !c.isStarted) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { Report(e); }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        if (!_systems.TryGetValue(stage, out var list)) return;
        for (var i = 0; i < list.Count; i++) Guard(list[i]);
    }

    private void RunStarts()
    {
        // A start may enable more components; those start in this same pass, before any update.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.isStarted || !c.IsActiveAndEnabled) continue;
            c.isStarted = true;
            try { c.Start(); }
            catch (Exception e) { Report(e); }
        }
        _pendingStart.RemoveAll(c => c.isStarted || c.isDestroyed);
    }

    private void RunDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = Snapshot(_pendingDestroy, out var count);
            _pendingDestroy.Clear();
            for (var i = 0; i < count; i++)
            {
                if (batch[i] is GameObject go) DestroyTree(go);
                else if (batch[i] is Component c) DestroyOne(c);
            }
            ArrayPool<object>.Shared.Return(batch, clearArray: true);
        }
    }

    private void Build()
    {
        if (_layout == null) return;
        BeginDeferredWake();
        try { _layout(this); }
        catch (Exception e) { Report(e); }
        finally { EndDeferredWake(); }
    }

    private void Rebuild()
    {
        foreach (var root in _roots.ToArray())
            if (!_persistent.Contains(root)) DestroyTree(root);
        CompactUpdating();
        Build();
    }

    // ---- activation bookkeeping (called by objects, transforms and components) ----

    internal void BeginDeferredWake() => _deferWake++;

    internal void EndDeferredWake()
    {
        if (--_deferWake > 0) return;
        // Waking may add objects; they wake in this pass too, in creation order.
        for (var i = 0; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            if (!c.isAwake && !c.isDestroyed && c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
        }
        _pendingWake.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_deferWake > 0) _pendingWake.Add(c);
        else WakeAndEnable(c);
    }

    internal void ActivationChanged(GameObject go, bool wasActiveInHierarchy)
    {
        var now = go.ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        ApplyActivation(go.Transform, now, isChangedObject: true);
    }

    internal void HierarchyChanged(GameObject go, bool wasActiveInHierarchy) => ActivationChanged(go, wasActiveInHierarchy);

    private void ApplyActivation(Transform t, bool active, bool isChangedObject = false)
    {
        var go = t.GameObject;
        if (!isChangedObject && !go.ActiveSelf) return; // its subtree was inactive before and stays so
        var components = Snapshot(go.Components, out var count);
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            if (active)
            {
                if (!c.isAwake)
                {
                    if (_deferWake > 0) _pendingWake.Add(c);
                    else WakeAndEnable(c);
                }
                else if (c.Enabled) EnableComponent(c);
            }
            else
            {
                Routines.StopAll(c);
                if (c.isAwake && c.Enabled) DisableComponent(c);
            }
        }
        ArrayPool<Component>.Shared.Return(components, clearArray: true);
        var children = Snapshot(t.Children, out count);
        for (var i = 0; i < count; i++) ApplyActivation(children[i], active);
        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
    }

    // A copy of a list that callbacks may change while it is walked, in a pooled array (objects are switched on and off
    // all through play); return it to the pool when done.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private void WakeAndEnable(Component c)
    {
        c.isAwake = true;
        // The lifecycle calls are made directly rather than through Guard, which would make a delegate each time.
        try { c.Awake(); }
        catch (Exception e) { Report(e); }
        if (c.isDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.updateSlot >= 0) return;
        c.updateSlot = _updating.Count;
        _updating.Add(c);
        if (!c.isStarted) _pendingStart.Add(c);
        try { c.OnEnable(); }
        catch (Exception e) { Report(e); }
    }

    internal void DisableComponent(Component c)
    {
        if (c.updateSlot < 0) return;
        _updating[c.updateSlot] = null;
        c.updateSlot = -1;
        _tombstones++;
        try { c.OnDisable(); }
        catch (Exception e) { Report(e); }
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.isDestroyed && !_pendingDestroy.Contains(c)) _pendingDestroy.Add(c);
    }

    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = Snapshot(go.Transform.Children, out var count);
        for (var i = 0; i < count; i++) DestroyTree(children[i].GameObject);
        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        var components = Snapshot(go.Components, out count);
        for (var i = 0; i < count; i++) DestroyOne(components[i]);
        ArrayPool<Component>.Shared.Return(components, clearArray: true);
        go.IsDestroyed = true;
        if (go.Transform.Parent != null) go.Transform.Parent.DetachChildForDestroy(go.Transform);
        else _roots.Remove(go);
        _persistent.Remove(go);
    }

    private void DestroyOne(Component c)
    {
        if (c.isDestroyed) return;
        Routines.StopAll(c);
        if (c.isAwake && c.updateSlot >= 0) DisableComponent(c);
        c.isDestroyed = true;
        if (c.isAwake)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(e); }
        }
        c.GameObject.DropComponent(c);
    }

    private void CompactUpdating()
    {
        if (_tombstones == 0) return;
        var w = 0;
        for (var r = 0; r < _updating.Count; r++)
        {
            var c = _updating[r];
            if (c == null) continue;
            c.updateSlot = w;
            _updating[w++] = c;
        }
        _updating.RemoveRange(w, _updating.Count - w);
        _tombstones = 0;
    }

    private IEnumerable<Component> ActiveComponents()
    {
        foreach (var c in _updating.ToArray())
            if (c != null) yield return c;
    }

    // ---- roots ----

    internal bool IsRootActive(GameObject go) => true;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    private static GameObject? FindIn(Transform t, string name, bool includeInactive)
    {
        if (!includeInactive && !t.GameObject.ActiveSelf) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
            if (FindIn(child, name, includeInactive) is { } found) return found;
        return null;
    }

    // ---- errors ----

    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Report(e); }
    }

    internal void Report(Exception e)
    {
        if (ExceptionCaught != null) ExceptionCaught(e);
        else Console.Error.WriteLine(e);
    }
}
