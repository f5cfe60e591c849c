using System.Diagnostics.Tracing;

namespace QuilloFarm.Bench;

/// <summary>
/// Where the farm frame's allocations come from, which <see cref="FarmFrameBench"/> only averages: the bytes each of
/// many frames allocates on the frame thread, as a count of frames per size, the first frames that allocated, and the
/// types the runtime's allocation samples (one per 100 KB) named. <c>alloc-trace quiet|lively FRAMES [drawn]</c>; drawn,
/// each frame is also drawn by the host's renderer, offscreen, as in <see cref="SteadyFrameBench"/>.
/// </summary>
internal static class AllocTrace
{
    public const string Argument = "alloc-trace";

    public static void Run(bool lively, int frames, bool drawn)
    {
        using var farm = drawn ? null : FarmWorld.Start(lively);
        using var steady = drawn ? SteadyFarm.Start(lively) : null;
        var world = farm?.World ?? steady!.World;
        Action frame = steady != null ? steady.Frame : () => world.RunFrame(1.0 / 60);
        for (var i = 0; i < 600; i++) frame();
        var sizes = new SortedDictionary<long, int>();
        var first = new List<string>();
        long total = 0;
        using var samples = new AllocationSamples();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            sizes[bytes] = sizes.GetValueOrDefault(bytes) + 1;
            if (bytes > 0 && first.Count < 40) first.Add($"{i}:{bytes}");
        }
        Console.WriteLine($"{frames} frames, {total} bytes, {(double)total / frames:0.00} per frame");
        foreach (var (bytes, count) in sizes) Console.WriteLine($"  {bytes} B: {count} frames");
        Console.WriteLine("first frames that allocated (frame:bytes): " + string.Join(" ", first));
        lock (samples.Types)
            foreach (var (type, count) in samples.Types.OrderByDescending(p => p.Value)) Console.WriteLine($"  sampled {type}: {count}");
    }

    private sealed class AllocationSamples : EventListener
    {
        public Dictionary<string, int> Types { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC keyword, verbose: its allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
