using System.Reflection;

namespace QuilloFarm.Engine;

/// <summary>
/// Delivers animation events to an object's components by method name: public or not, taking nothing, one string or
/// one int. Lookups are cached per component type and name.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<(Type, string), Receivers> _cache = new();

    /// <summary>Calls <paramref name="e"/>'s method on every component of <paramref name="go"/> that has it; false when none had.</summary>
    public bool Dispatch(GameObject go, AnimationEvent e)
    {
        var any = false;
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            var receivers = Find(c.GetType(), e.Function);
            var method = receivers.Pick(e);
            if (method == null) continue;
            any = true;
            object?[]? args = method == receivers.Text ? [e.Text ?? ""] : method == receivers.Number ? [e.Number] : null;
            try { method.Invoke(c, args); }
            catch (TargetInvocationException ex) { go.World.Report(ex.InnerException ?? ex); }
        }
        return any;
    }

    private Receivers Find(Type type, string name)
    {
        if (_cache.TryGetValue((type, name), out var found)) return found;
        MethodInfo? none = null, text = null, number = null;
        // Most derived first, so a method hidden or overridden lower down wins; the engine's own hooks are not receivers.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) text ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) number ??= m;
            }
        }
        var receivers = new Receivers(none, text, number);
        _cache[(type, name)] = receivers;
        return receivers;
    }

    private readonly record struct Receivers(MethodInfo? None, MethodInfo? Text, MethodInfo? Number)
    {
        // With overloads, the one that takes what the event carries wins.
        public MethodInfo? Pick(AnimationEvent e) => e.Text != null ? Text ?? Number ?? None : Number ?? None ?? Text;
    }
}
