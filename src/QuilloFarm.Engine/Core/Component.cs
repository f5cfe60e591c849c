namespace QuilloFarm.Engine;

/// <summary>
/// A piece of behaviour on one <see cref="GameObject"/>. The life cycle, in one place:
/// <list type="number">
/// <item><b>Wake</b> (<see cref="Awake"/>): once, the first time the component's object is active in the hierarchy
/// (at once when added to an active object; for a world being built by its layout, after the whole layout exists, in
/// creation order, so every object can look up every other one).</item>
/// <item><b>Enable</b> (<see cref="OnEnable"/>): right after wake, and again each time the component is enabled or its
/// object becomes active in the hierarchy.</item>
/// <item><b>Start</b> (<see cref="Start"/>): once, at the beginning of the first frame in which the component is
/// enabled, before any <see cref="Update"/> of that frame.</item>
/// <item><b>Update</b> then <b>late update</b>: every frame while enabled and active. Late update runs after routines,
/// tweens and animators have moved things.</item>
/// <item><b>Disable</b> (<see cref="OnDisable"/>): when the component is disabled, its object leaves the active
/// hierarchy, or before destroy.</item>
/// <item><b>Destroy</b> (<see cref="OnDestroy"/>): once, when the object is destroyed (or its world is reloaded), only
/// for components that woke.</item>
/// </list>
/// Routines started by a component end when its object is deactivated or destroyed; disabling only the component
/// leaves them running. Tweens are never ended by deactivation: whoever wants them gone kills them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool isAwake;
    internal bool isStarted;
    internal bool isDestroyed;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal List<Routine>? routines;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>Enabled components get update calls while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is { ActiveInHierarchy: true } && isAwake && !isDestroyed)
            {
                if (value) World.EnableComponent(this);
                else World.DisableComponent(this);
            }
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !isDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the app goes to the background (true) or returns (false).</summary>
    protected internal virtual void OnApplicationPause(bool isPaused) { }

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait. The component's object must be active: a routine
    /// cannot be hosted by an inactive object (it is logged as an error and nothing runs).
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> as above, in <paramref name="reuse"/> if that is an ended routine of this
    /// component that the caller alone holds: it is then returned, run again, instead of a new handle. One still
    /// running, or of another component, is left alone. For routines started all through play; the body must be one
    /// that can start over too (an iterator method makes a new one at each call).
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine, Routine? reuse) => World.Routines.Start(this, routine, reuse);

    /// <summary>Stops one routine of this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (routines == null) return;
        // Each stop takes the routine out of the list; from the end, nothing is skipped and no copy is needed.
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Stop();
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
