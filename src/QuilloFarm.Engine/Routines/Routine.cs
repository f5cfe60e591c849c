using System.Collections;

namespace QuilloFarm.Engine;

/// <summary>
/// A running routine: an iterator stepped once per frame by its world, owned by the component that started it.
/// Yield <c>null</c> for one frame, a wait object (<see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>), another iterator to run it
/// inside this one, or a <see cref="Routine"/> to wait until it ends.
/// </summary>
public sealed class Routine
{
    // The iterator being run, and the ones it was called from (made only when a routine runs another inside it).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _callers;
    private object? _wait;
    private double _resumeAt;
    private long _yieldFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>How many times the routine was run again; the scheduler's place for an earlier run holds an older one.</summary>
    internal int generation;

    /// <summary>Runs this ended routine again with <paramref name="body"/>, as one just started.</summary>
    internal Routine Renew(IEnumerator body)
    {
        generation++;
        IsDone = false;
        _top = body;
        _callers?.Clear();
        _wait = null;
        _resumeAt = 0;
        _yieldFrame = 0;
        return this;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    /// <summary>Ends the routine where it stands; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _top = null;
        _callers?.Clear();
        Owner.routines?.Remove(this);
    }

    internal bool IsReady(GameClock clock, RoutineScheduler.Phase phase)
    {
        if (IsDone) return false;
        if (_wait is WaitForEndOfFrame) return phase == RoutineScheduler.Phase.EndOfFrame;
        if (phase != RoutineScheduler.Phase.Update || clock.FrameCount <= _yieldFrame) return false;
        return _wait switch
        {
            null => true,
            WaitForSeconds => clock.Time >= _resumeAt,
            WaitForSecondsRealtime => clock.UnscaledTime >= _resumeAt,
            WaitUntil u => u.Condition(),
            WaitWhile w => !w.Condition(),
            Routine r => r.IsDone,
            _ => true,
        };
    }

    /// <summary>Inside <see cref="Step"/>: ended there, it may not start over until the step is out of it.</summary>
    internal bool IsStepping { get; private set; }

    /// <summary>Runs the body up to its next wait. Exceptions end the routine and go to the caller.</summary>
    internal void Step(GameClock clock)
    {
        IsStepping = true;
        try { StepBody(clock); }
        finally { IsStepping = false; }
    }

    private void StepBody(GameClock clock)
    {
        while (!IsDone)
        {
            var top = _top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                Stop();
                throw;
            }
            if (IsDone) return; // stopped itself from inside
            if (!moved)
            {
                if (_callers is not { Count: > 0 }) { Stop(); return; }
                _top = _callers.Pop();
                continue; // the parent iterator goes on at once, as if the nested call returned
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                (_callers ??= new Stack<IEnumerator>()).Push(top);
                _top = nested;
                continue;
            }
            SetWait(yielded, clock);
            return;
        }
    }

    private void SetWait(object? wait, GameClock clock)
    {
        _wait = wait;
        _yieldFrame = clock.FrameCount;
        _resumeAt = wait switch
        {
            WaitForSeconds s => clock.Time + s.Seconds,
            WaitForSecondsRealtime r => clock.UnscaledTime + r.Seconds,
            _ => 0,
        };
    }
}
