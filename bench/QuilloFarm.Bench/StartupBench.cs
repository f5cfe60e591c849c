using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace QuilloFarm.Bench;

/// <summary>
/// Process start to the first drawn frame: the game to its first farm frame (the embedded backend, the whole start-up
/// chain and the layout) as the development build runs it (dotnet with the Release build) and as a player's release
/// runs it (the self-contained ReadyToRun program of tools/package.sh), beside an empty MonoGame window to its first
/// frame, all offscreen when there is no display. A warm start finds the art painted and the charts cached by the
/// warm-up run; a cold start is a first start on a new device: no art cache, no chart cache, a new embedded database.
/// Needs the Release builds of the desktop host and of this project (run with -c Release); the release's run needs
/// dist/quillofarm-*-linux-x64.tar.gz and is skipped without it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBench
{
    private const string GameReadyLine = "First farm frame";

    public enum StartKind { Warm, Cold }

    [Params(StartKind.Warm, StartKind.Cold)]
    public StartKind Start { get; set; }

    private string _home = "";
    private string _gameDll = "";
    private string _benchDll = "";
    private string? _packagedGame;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        _gameDll = Path.Combine(root, "src", "QuilloFarm.Desktop", "bin", "Release", "net10.0", "QuilloFarm.dll");
        _benchDll = Path.Combine(root, "bench", "QuilloFarm.Bench", "bin", "Release", "net10.0", "QuilloFarm.Bench.dll");
        foreach (var dll in new[] { _gameDll, _benchDll })
            if (!File.Exists(dll)) throw new FileNotFoundException("Build in Release first: " + dll);
        _home = Path.Combine(Path.GetTempPath(), "quillo-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        _packagedGame = UnpackRelease(root, Path.Combine(_home, "release"));
    }

    // The newest archive in dist/, unpacked as a player would; the path of its program, or null without one.
    private static string? UnpackRelease(string root, string folder)
    {
        var dist = Path.Combine(root, "dist");
        var archive = Directory.Exists(dist)
            ? new DirectoryInfo(dist).GetFiles("quillofarm-*-linux-x64.tar.gz").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        if (archive == null) return null;
        Directory.CreateDirectory(folder);
        using (var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive.FullName, "-C", folder])) ?? throw new InvalidOperationException("tar did not start"))
        {
            tar.WaitForExit();
            if (tar.ExitCode != 0) throw new InvalidOperationException("tar could not unpack " + archive.FullName);
        }
        return Directory.GetFiles(folder, "QuilloFarm", SearchOption.AllDirectories).Single();
    }

    [IterationSetup]
    public void ForgetTheDevice()
    {
        if (Start != StartKind.Cold) return;
        foreach (var folder in new[] { "data", "config" })
        {
            var path = Path.Combine(_home, folder);
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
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

    [Benchmark]
    public void ReleaseToFirstFarmFrame()
    {
        if (_packagedGame == null) throw new FileNotFoundException("no dist/quillofarm-*-linux-x64.tar.gz: run tools/package.sh first");
        RunUntil(null, "", GameReadyLine, _packagedGame);
    }

    private void RunUntil(string? dll, string arguments, string readyLine, string? program = null)
    {
        var info = new ProcessStartInfo(program ?? "dotnet", program != null ? arguments : $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        info.Environment["HOME"] = _home;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) info.Environment["SDL_VIDEODRIVER"] = "offscreen";

        // The host logs to standard error, the empty window prints to standard output: either may carry the line.
        using var ready = new ManualResetEventSlim();
        void Watch(object _, DataReceivedEventArgs e)
        {
            if (e.Data?.Contains(readyLine, StringComparison.Ordinal) == true) ready.Set();
        }
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += Watch;
        process.ErrorDataReceived += Watch;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!ready.Wait(20))
            {
                var what = Path.GetFileName(program ?? dll);
                if (process.HasExited) throw new InvalidOperationException($"{what} ended before \"{readyLine}\"");
                if (deadline.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException($"{what} stalled before \"{readyLine}\"");
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuilloFarm.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (QuilloFarm.slnx) is not above " + AppContext.BaseDirectory);
    }
}
