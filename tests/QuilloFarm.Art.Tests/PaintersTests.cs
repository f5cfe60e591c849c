/*
 * Runs Painters.For with real threads and checks what its callers rely on: the body runs exactly
 * once per index, the calling thread is the one pool thread that may take part, and an exception
 * from the body reaches the caller unwrapped and ends the loop early.
 */
using System.Collections.Concurrent;

namespace QuilloFarm.Art.Tests;

public sealed class PaintersTests
{
    [Fact]
    public async Task Every_index_runs_once_and_no_thread_of_the_pool_but_the_callers_is_held()
    {
        var runs = new int[500];
        var poolThreads = new ConcurrentDictionary<int, bool>();
        var caller = -1;
        // Task.Run puts the caller itself on a pool thread, so its id is the one the last check
        // allows.
        await Task.Run(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            Painters.For(runs.Length, i =>
            {
                Interlocked.Increment(ref runs[i]);
                if (Thread.CurrentThread.IsThreadPoolThread) poolThreads[Environment.CurrentManagedThreadId] = true;
                Thread.SpinWait(20_000);
            });
        });

        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.All(poolThreads.Keys, id => Assert.Equal(caller, id));
    }

    [Fact]
    public void A_failing_body_is_thrown_as_itself_and_stops_the_rest()
    {
        var ran = 0;
        var e = Assert.Throws<InvalidOperationException>(() => Painters.For(100_000, i =>
        {
            Interlocked.Increment(ref ran);
            if (i == 10) throw new InvalidOperationException("picture 10");
            // The spin slows the loop, so indices are still left to skip when index 10 fails.
            Thread.SpinWait(1_000);
        }));

        Assert.Equal("picture 10", e.Message);
        Assert.True(Volatile.Read(ref ran) < 100_000);
        // the painters are free again
        var after = 0;
        Painters.For(50, _ => Interlocked.Increment(ref after));
        Assert.Equal(50, after);
    }
}
