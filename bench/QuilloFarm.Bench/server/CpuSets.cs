using System.Globalization;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Fixed CPU sets for the parts of a cluster run, so one machine stands in for several: each node gets cores of its
/// own (a machine of its own), PostgreSQL, Redis, nginx and the load theirs. Without them every part takes whatever
/// core is free, nothing is ever the bottleneck, and a second node adds no capacity. Linux only (taskset).
/// </summary>
sealed record CpuSets(int[] NodeA, int[] NodeB, int[] Postgres, int[] Redis, int[] Nginx, int[] Load)
{
    /// <summary>
    /// The sets laid out over the cores this process may use, in order: two nodes of <paramref name="perNode"/> cores,
    /// then PostgreSQL, Redis, nginx, and the rest for the load.
    /// </summary>
    public static CpuSets Plan(int perNode, int postgres, int nginx)
    {
        var cores = Allowed();
        var fixedPart = 2 * perNode + postgres + 1 + nginx;
        if (cores.Length < fixedPart + 2)
            throw new InvalidOperationException($"{cores.Length} cores are too few for nodes of {perNode}, PostgreSQL {postgres}, Redis 1, nginx {nginx} and the load");
        var at = 0;
        int[] Take(int n)
        {
            var set = cores[at..(at + n)];
            at += n;
            return set;
        }
        return new CpuSets(Take(perNode), Take(perNode), Take(postgres), Take(1), Take(nginx), cores[at..]);
    }

    public static string List(int[] set) => string.Join(",", set);

    /// <summary>Pins every thread of each process to the set; processes they fork later inherit it.</summary>
    public static void Pin(int[] set, IEnumerable<int> pids)
    {
        foreach (var pid in pids)
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("taskset", ["-a", "-c", "-p", List(set), pid.ToString(CultureInfo.InvariantCulture)])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin process {pid}");
        }
    }

    /// <summary>The cores a process may run on, as the kernel holds them ("0-3"): shows the pinning took.</summary>
    public static string Of(int pid)
    {
        try
        {
            return File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";
        }
        catch (IOException)
        {
            return "gone";
        }
    }

    static int[] Allowed()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)).Split(':')[1].Trim();
        return line.Split(',').SelectMany(range =>
        {
            var ends = range.Split('-').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }).ToArray();
    }
}
