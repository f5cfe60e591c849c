using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace QuilloFarm.Art;

/// <summary>
/// Threads of their own for painting the art and making the sounds, one fewer than the cores, below normal priority.
/// A new install paints for more than a second on every core; on the shared thread pool that work would hold its
/// threads all that time, and the window's loading picture, the font and the game backend, which start on the pool
/// too, would queue behind it.
/// </summary>
public static class Painters
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lazy<int> Started = new(Start);

    /// <summary>How many painter threads there are.</summary>
    public static int Count => Started.Value;

    private static int Start()
    {
        var count = Math.Max(1, Environment.ProcessorCount - 1);
        for (var i = 0; i < count; i++)
        {
            var thread = new Thread(() =>
            {
                foreach (var item in Work.GetConsumingEnumerable()) item();
            })
            {
                IsBackground = true,
                Name = "Art painter",
                Priority = ThreadPriority.BelowNormal,
            };
            thread.Start();
        }
        return count;
    }

    /// <summary>
    /// Runs <paramref name="body"/> for 0 ≤ i &lt; <paramref name="count"/> on the painter threads and the calling one,
    /// taking the indexes in order, and returns once all are done. What a body throws is thrown here (the first one,
    /// as itself); the indexes not yet taken are then left undone. A body must not call this itself.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        if (count <= 0) return;
        var next = -1;
        ExceptionDispatchInfo? failure = null;
        void Loop()
        {
            try
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < count) body(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                Interlocked.Exchange(ref next, count);
            }
        }

        var helpers = Math.Min(Count, count - 1);
        using var done = new CountdownEvent(helpers);
        for (var h = 0; h < helpers; h++)
        {
            Work.Add(() =>
            {
                try { Loop(); }
                finally { done.Signal(); }
            });
        }
        Loop();
        done.Wait();
        failure?.Throw();
    }
}
