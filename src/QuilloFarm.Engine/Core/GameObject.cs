namespace QuilloFarm.Engine;

/// <summary>
/// A named node of a world's object tree. It carries a <see cref="Transform"/>, a tag, an active flag and components.
/// Objects are made by <see cref="World.Create(string, Transform?)"/> or from a <see cref="Template"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name, Transform transform)
    {
        World = world;
        Name = name;
        Transform = transform;
        transform.GameObject = this;
    }

    public World World { get; }
    public string Name { get; set; }

    /// <summary>The touch routing key ("Field", "DropItem", …); "Untagged" when none was given.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own flag; it is only effectively active when every parent is active too.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? World.IsRootActive(this));

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activating runs wake/enable of every component that becomes active; deactivating runs disable and ends their routines.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        World.ActivationChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already made component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.GameObject.Name}'.");
        component.GameObject = this;
        _components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) yield return t;
    }

    /// <summary>This object's component, else the first one found among its descendants in hierarchy order (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in GetComponentsInChildren<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Components of this object and its descendants in hierarchy order; inactive objects are skipped unless asked for.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void RemoveComponent(Component component) => World.DestroyComponent(component);

    internal void DropComponent(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
