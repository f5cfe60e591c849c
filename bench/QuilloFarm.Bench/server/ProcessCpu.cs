using System.Globalization;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// CPU time of groups of processes (a process and its children) over a stretch of a run, read from /proc: how many
/// cores each part of a shape kept busy. Linux only; elsewhere every figure is zero.
/// </summary>
sealed class ProcessCpu
{
    readonly (string Name, Func<int[]> Roots, bool Children, int Cores)[] _groups;
    long[] _ticks = [];
    long _startedAt;

    /// <param name="groups">Cores: the size of the group's CPU set, shown beside its use; 0 when not pinned</param>
    public ProcessCpu(params (string Name, Func<int[]> Roots, bool Children, int Cores)[] groups) => _groups = groups;

    public void Start()
    {
        _ticks = _groups.Select(g => Ticks(g.Roots(), g.Children)).ToArray();
        _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Cores busy per group since <see cref="Start"/>, as "name 1.2 / name 0.4", a pinned one as "name 1.9 of 2".</summary>
    public string Stop()
    {
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        return string.Join(" / ", _groups.Select((g, i) =>
            $"{g.Name} {(Ticks(g.Roots(), g.Children) - _ticks[i]) / 100.0 / seconds:F1}{(g.Cores > 0 ? $" of {g.Cores}" : "")}"));
    }

    /// <summary>The roots and every process below them.</summary>
    public static int[] WithChildren(int[] roots) => [.. Below(All(), roots, true)];

    static HashSet<int> Below(Dictionary<int, (int Parent, long Ticks, long Reaped)> stats, int[] roots, bool children)
    {
        var wanted = new HashSet<int>(roots);
        var grew = children;
        while (grew)
        {
            grew = false;
            foreach (var (pid, (parent, _, _)) in stats)
                if (!wanted.Contains(pid) && wanted.Contains(parent)) grew = wanted.Add(pid) | grew;
        }
        return wanted;
    }

    // Clock ticks (USER_HZ, 100 on Linux) of the roots, and when asked of every process below them.
    static long Ticks(int[] roots, bool children)
    {
        var stats = All();
        var wanted = Below(stats, roots, children);
        // With children, also the time of those already exited and reaped (PostgreSQL's backends come and go).
        return wanted.Sum(p => stats.TryGetValue(p, out var s) ? s.Ticks + (children ? s.Reaped : 0) : 0);
    }

    static Dictionary<int, (int Parent, long Ticks, long Reaped)> All()
    {
        var all = new Dictionary<int, (int, long, long)>();
        if (!Directory.Exists("/proc")) return all;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name in parentheses may hold spaces: the fields count from after its closing one.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                all[pid] = (int.Parse(f[1], CultureInfo.InvariantCulture),
                    long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture),
                    long.Parse(f[13], CultureInfo.InvariantCulture) + long.Parse(f[14], CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                // Gone meanwhile.
            }
        }
        return all;
    }

    /// <summary>The processes whose command line contains <paramref name="text"/>.</summary>
    public static int[] WithCommandLine(string text)
    {
        var found = new List<int>();
        if (!Directory.Exists("/proc")) return [];
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ').Contains(text, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return found.ToArray();
    }
}
