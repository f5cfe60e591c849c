using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace QuilloFarm.Art;

/// <summary>
/// Threads of their own for painting and reading the art, one per core, each a little below the others in priority
/// where the system allows it: the window being made and the frames being drawn get their cores first, and the art
/// takes what they leave. Parallel loops started on them stay on them.
/// </summary>
public sealed class PaintingThreads : TaskScheduler
{
    // Five steps below: a frame thread sharing a core with a painter gets about three quarters of it.
    private const int Niceness = 5;

    private readonly BlockingCollection<Task> _queue = new();

    public PaintingThreads(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Count = count;
        for (var i = 0; i < count; i++)
            new Thread(Work) { IsBackground = true, Name = "Painter " + i }.Start();
    }

    /// <summary>The threads every start shares, as many as there are cores.</summary>
    public static PaintingThreads Shared { get; } = new(Environment.ProcessorCount);

    public int Count { get; }

    public override int MaximumConcurrencyLevel => Count;

    private void Work()
    {
        LowerPriority();
        foreach (var task in _queue.GetConsumingEnumerable()) TryExecuteTask(task);
    }

    protected override void QueueTask(Task task) => _queue.Add(task);

    // Only on a painter: any other thread runs its own work at its own priority.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        Thread.CurrentThread.Name?.StartsWith("Painter ", StringComparison.Ordinal) == true && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => _queue.ToArray();

    private static void LowerPriority()
    {
        // The number of the call that gives a thread's own id differs between processors.
        var getTid = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 186L, Architecture.Arm64 => 178L, _ => 0L };
        if (!OperatingSystem.IsLinux() || getTid == 0) return;
        try
        {
            // On Linux a thread's niceness is its own: the thread's id names it alone. A refusal leaves it as it was.
            _ = SetPriority(0, (int)SysCall(getTid), Niceness);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "syscall")]
    private static extern long SysCall(long number);

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);
}
