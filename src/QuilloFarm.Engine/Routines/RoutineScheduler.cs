using System.Collections;

namespace QuilloFarm.Engine;

/// <summary>Steps every running routine of a world: once after updates, and once after drawing for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    // Each routine with the run it is here for: one run again is added anew, and its earlier place is passed over
    // until the step takes it out.
    private readonly List<Entry> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    internal enum Phase { Update, EndOfFrame }

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        var routine = reuse is { IsDone: true, IsStepping: false } ended && ReferenceEquals(ended.Owner, owner) ? ended.Renew(body) : new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.isDestroyed)
        {
            _world.Report(new InvalidOperationException(
                $"Routine cannot start: '{owner.GameObject.Name}' ({owner.GetType().Name}) is not active."));
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        _running.Add(new Entry(routine, routine.generation));
        Run(routine);
        return routine;
    }

    internal void StopAll(Component owner) => owner.StopAllRoutines();

    internal void Step(Phase phase)
    {
        // Routines started during this pass already ran to their first wait; they are not stepped again now.
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var (r, run) = _running[i];
            if (run == r.generation && r.IsReady(_world.Clock, phase)) Run(r);
        }
        _running.RemoveAll(static e => e.Generation != e.Routine.generation || e.Routine.IsDone);
    }

    private void Run(Routine routine)
    {
        try { routine.Step(_world.Clock); }
        catch (Exception e) { _world.Report(e); }
    }

    private readonly record struct Entry(Routine Routine, int Generation);
}
