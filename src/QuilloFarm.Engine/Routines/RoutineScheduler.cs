using System.Collections;

namespace QuilloFarm.Engine;

/// <summary>Steps every running routine of a world: once after updates, and once after drawing for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    internal enum Phase { Update, EndOfFrame }

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.isDestroyed)
        {
            _world.Report(new InvalidOperationException(
                $"Routine cannot start: '{owner.GameObject.Name}' ({owner.GetType().Name}) is not active."));
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        _running.Add(routine);
        Run(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.routines is not { Count: > 0 } list) return;
        // Each stop takes the routine out of the list; from the end, nothing is skipped and no copy is needed.
        for (var i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
    }

    internal void Step(Phase phase)
    {
        // Routines started during this pass already ran to their first wait; they are not stepped again now.
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsReady(_world.Clock, phase)) Run(r);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    private void Run(Routine routine)
    {
        try { routine.Step(_world.Clock); }
        catch (Exception e) { _world.Report(e); }
    }
}
