using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace QuilloFarm.Bench;

/// <summary>
/// Process start to the first drawn frame: the game to its window (logged as the window's graphics device is made, just
/// before its first frame) and to its first farm frame (the embedded backend, the whole start-up chain and the layout),
/// beside an empty MonoGame window to its first frame, both offscreen when there is no display.
/// The warm-up run paints the art and fills the chart cache; the measured runs start with both cached. The cold case
/// starts each run on a new install: the art painted, the charts downloaded and the guest signed up. Needs the Release
/// builds of the desktop host and of this project (run with -c Release). With BASELINE_GAME naming another build's
/// QuilloFarm.dll (an earlier commit checked out elsewhere), that build is timed in the same run, for before and after.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBench
{
    internal const string GameReadyLine = "First farm frame";
    private const string WindowLine = "] Window ";

    internal const string BaselineVariable = "BASELINE_GAME";
    private string _home = "";
    private string _runHome = "";
    private string _gameDll = "";
    private string _benchDll = "";

    /// <summary>"this" (the build beside this project) or "baseline" (the build BASELINE_GAME names).</summary>
    [ParamsSource(nameof(Builds))]
    public string Build { get; set; } = "this";

    public static IEnumerable<string> Builds() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BaselineVariable)) ? ["this"] : ["this", "baseline"];

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        _gameDll = Build == "baseline"
            ? Environment.GetEnvironmentVariable(BaselineVariable)!
            : Path.Combine(root, "src", "QuilloFarm.Desktop", "bin", "Release", "net10.0", "QuilloFarm.dll");
        _benchDll = Path.Combine(root, "bench", "QuilloFarm.Bench", "bin", "Release", "net10.0", "QuilloFarm.Bench.dll");
        foreach (var dll in new[] { _gameDll, _benchDll })
            if (!File.Exists(dll)) throw new FileNotFoundException("Build in Release first: " + dll);
        _home = Path.Combine(Path.GetTempPath(), "quillo-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        _runHome = Path.Combine(_home, "warm");
        // The warm folder is filled by a start that plays on a few seconds: a new install caches the art it paints
        // after its first frame, which a start ended at that frame would never write.
        StartupRun.Until(_gameDll, "", GameReadyLine, _runHome, [], TimeSpan.FromSeconds(4));
    }

    [IterationSetup(Target = nameof(GameColdToFirstFarmFrame))]
    public void NewInstall()
    {
        if (Directory.Exists(_runHome) && _runHome != Path.Combine(_home, "warm")) Directory.Delete(_runHome, recursive: true);
        _runHome = Path.Combine(_home, "cold-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EmptyMonoGameWindow() => RunUntil(_benchDll, EmptyWindow.Argument, EmptyWindow.ReadyLine);

    [Benchmark]
    public void GameToFirstFarmFrame() => RunUntil(_gameDll, "", GameReadyLine);

    /// <summary>A first start: nothing cached, no account yet.</summary>
    [Benchmark]
    public void GameColdToFirstFarmFrame() => RunUntil(_gameDll, "", GameReadyLine);

    /// <summary>To the game's window, which shows its loading picture from its first frame on.</summary>
    [Benchmark]
    public void GameToWindow() => RunUntil(_gameDll, "", WindowLine);

    private void RunUntil(string dll, string arguments, string readyLine) => StartupRun.Until(dll, arguments, readyLine, _runHome);

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuilloFarm.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (QuilloFarm.slnx) is not above " + AppContext.BaseDirectory);
    }
}
