using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine;

/// <summary>
/// Steps every enabled animator of one world at <see cref="FrameStage.Animation"/>, in the order they were enabled.
/// Made on first use and kept in the world's services.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private int _holes;

    private AnimatorSystem(World world) => _world = world;

    public static AnimatorSystem For(World world)
    {
        if (world.Services.Find<AnimatorSystem>() is { } system) return system;
        system = new AnimatorSystem(world);
        world.Services.Set(system);
        world.AddSystem(FrameStage.Animation, system.Step);
        return system;
    }

    /// <summary>Animators being stepped.</summary>
    public int Count => _animators.Count - _holes;

    internal AnimationEventDispatcher Events { get; } = new();

    internal void Register(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (animator.systemSlot < 0) return;
        _animators[animator.systemSlot] = null;
        animator.systemSlot = -1;
        _holes++;
    }

    private void Step()
    {
        var clock = _world.Clock;
        // Animators enabled by an event of this step join it; their first step is this frame's.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            var seconds = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            try { a.Advance(seconds); }
            catch (Exception e) { _world.Report(e); }
        }
        Compact();
    }

    internal void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _world.Services.Find<ILog>()?.Warning(message);
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.systemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
