using System.Globalization;

namespace QuilloFarm.Bench;

/// <summary>
/// Start-up timed in rounds that take every case in turn (the empty MonoGame window, then this build and the
/// BASELINE_GAME build, warm and on a new install), so the machine's drift falls on all of them alike: the ratios are
/// taken round by round and their medians printed beside each case's median, and so is the time to each game's loading
/// picture. Warm: art and charts cached and a returning player; cold: a new install each time (art painted, charts
/// downloaded, a guest signed up).
/// Run: dotnet bench/QuilloFarm.Bench/bin/Release/net10.0/QuilloFarm.Bench.dll startup-pairs [rounds]; STARTUP_BUILDS
/// adds builds by name (a published program is started as it is, a .dll through dotnet), STARTUP_RATIOS pairs of them
/// ("a/b;…") to compare round by round.
/// </summary>
internal static class StartupPairs
{
    public const string Argument = "startup-pairs";

    /// <summary>Further builds to time beside the others: "name=path;name=path", each a QuilloFarm.dll or a published program.</summary>
    public const string BuildsVariable = "STARTUP_BUILDS";

    /// <summary>Builds to compare round by round beside this / baseline: "name/name;name/name" (names from STARTUP_BUILDS).</summary>
    public const string RatiosVariable = "STARTUP_RATIOS";

    private static readonly TimeSpan FillingPlay = TimeSpan.FromSeconds(4);

    // The game's log line once its window shows the loading picture.
    private const string LoadingLine = "Loading picture shown";

    public static void Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        var root = StartupBench.RepositoryRoot();
        var bench = Path.Combine(root, "bench", "QuilloFarm.Bench", "bin", "Release", "net10.0", "QuilloFarm.Bench.dll");
        var builds = new List<(string Name, string Dll)> { ("this", Path.Combine(root, "src", "QuilloFarm.Desktop", "bin", "Release", "net10.0", "QuilloFarm.dll")) };
        if (Environment.GetEnvironmentVariable(StartupBench.BaselineVariable) is { Length: > 0 } baseline) builds.Add(("baseline", baseline));
        // More builds by name, such as the published (ReadyToRun) programs players install: "name=path;name=path".
        foreach (var named in (Environment.GetEnvironmentVariable(BuildsVariable) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var cut = named.IndexOf('=', StringComparison.Ordinal);
            if (cut <= 0) throw new FormatException($"{BuildsVariable}: \"{named}\" is not name=path");
            builds.Add((named[..cut], named[(cut + 1)..]));
        }
        // Pairs timed against each other round by round (this / baseline whenever there is a baseline).
        var ratios = new List<(string, string)>();
        if (builds.Count > 1 && builds[1].Name == "baseline") ratios.Add(("this", "baseline"));
        foreach (var pair in (Environment.GetEnvironmentVariable(RatiosVariable) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var names = pair.Split('/');
            if (names.Length != 2 || !names.All(n => builds.Any(b => b.Name == n)))
                throw new FormatException($"{RatiosVariable}: \"{pair}\" is not two build names a/b");
            ratios.Add((names[0], names[1]));
        }
        foreach (var dll in builds.Select(b => b.Dll).Append(bench))
            if (!File.Exists(dll)) throw new FileNotFoundException("Build in Release first: " + dll);

        var home = Path.Combine(Path.GetTempPath(), "quillo-startup-pairs-" + Guid.NewGuid().ToString("N"));
        var times = new Dictionary<string, List<double>>();
        var pictures = new Dictionary<string, List<(double Warm, double Cold)>>();
        void Add(string name, double ms) => (times.TryGetValue(name, out var l) ? l : times[name] = []).Add(ms);
        try
        {
            // Round 0 warms the disk cache and fills each build's warm folder; it is not counted.
            for (var round = 0; round <= rounds; round++)
            {
                var counted = round > 0;
                var empty = StartupRun.Until(bench, EmptyWindow.Argument, EmptyWindow.ReadyLine, Path.Combine(home, "empty"));
                if (counted) Add("empty window", empty);
                foreach (var (name, dll) in builds)
                {
                    // The start that fills the warm folder plays on a few seconds: a new install caches the art it
                    // paints after its first frame.
                    var warm = StartupRun.Until(dll, "", StartupBench.GameReadyLine, Path.Combine(home, name + "-warm"), [LoadingLine],
                        counted ? TimeSpan.Zero : FillingPlay);
                    var coldHome = Path.Combine(home, name + "-cold");
                    var cold = StartupRun.Until(dll, "", StartupBench.GameReadyLine, coldHome, [LoadingLine]);
                    Directory.Delete(coldHome, recursive: true);
                    if (!counted) continue;
                    Add($"{name} warm", warm[^1]);
                    Add($"{name} cold", cold[^1]);
                    Add($"{name} warm / empty window", warm[^1] / empty);
                    if (!double.IsNaN(warm[0])) Add($"{name} warm loading picture", warm[0]);
                    if (!double.IsNaN(cold[0])) Add($"{name} cold loading picture", cold[0]);
                    // Round by round, with gaps where the line was missing, for the ratios below.
                    (pictures.TryGetValue(name, out var p) ? p : pictures[name] = []).Add((warm[0], cold[0]));
                }
                Console.Error.WriteLine($"round {round} done");
            }
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }

        foreach (var (a, b) in ratios)
        {
            foreach (var kind in new[] { "warm", "cold" })
            {
                times[$"{a} / {b} {kind}"] = times[$"{a} {kind}"].Zip(times[$"{b} {kind}"], (x, y) => x / y).ToList();
            }
            var shown = pictures[a].Zip(pictures[b], (x, y) => (Warm: x.Warm / y.Warm, Cold: x.Cold / y.Cold)).ToList();
            if (shown.Any(r => !double.IsNaN(r.Warm))) times[$"{a} / {b} warm loading picture"] = shown.Select(r => r.Warm).Where(r => !double.IsNaN(r)).ToList();
            if (shown.Any(r => !double.IsNaN(r.Cold))) times[$"{a} / {b} cold loading picture"] = shown.Select(r => r.Cold).Where(r => !double.IsNaN(r)).ToList();
        }
        Console.WriteLine($"{rounds} rounds; each figure: median (min – max)");
        foreach (var (name, list) in times)
        {
            var sorted = list.Order().ToList();
            var median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
            var format = name.Contains('/') ? "0.00" : "0";
            var unit = name.Contains('/') ? "×" : " ms";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-30} {median.ToString(format, CultureInfo.InvariantCulture)}{unit} ({sorted[0].ToString(format, CultureInfo.InvariantCulture)} – {sorted[^1].ToString(format, CultureInfo.InvariantCulture)})"));
        }
    }
}
