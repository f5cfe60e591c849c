using System.Diagnostics;

namespace QuilloFarm.Bench;

/// <summary>Starts a build of the game (or the empty window) on its own home folders and times it to a line it prints.</summary>
internal static class StartupRun
{
    /// <summary>Milliseconds from the process start to <paramref name="readyLine"/>; the process is then ended.</summary>
    public static double Until(string dll, string arguments, string readyLine, string home) => Until(dll, arguments, readyLine, home, [])[^1];

    /// <summary>
    /// Milliseconds from the process start to each of <paramref name="earlier"/> (NaN for one not printed) and, last,
    /// to <paramref name="readyLine"/>; the process is then ended.
    /// </summary>
    /// <param name="linger">How long the game goes on after the line before it is ended (a start that fills the warm
    /// folder plays a little, as a player would, so that what it writes after its first frame is written).</param>
    public static double[] Until(string dll, string arguments, string readyLine, string home, string[] earlier, TimeSpan linger = default)
    {
        // A published program (self-contained, as players get it) starts by itself; an assembly through dotnet.
        var info = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
            : new ProcessStartInfo(dll, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["HOME"] = home;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) info.Environment["SDL_VIDEODRIVER"] = "offscreen";

        // The host logs to standard error, the empty window prints to standard output: either may carry the line.
        using var ready = new ManualResetEventSlim();
        var seen = Enumerable.Repeat(double.NaN, earlier.Length + 1).ToArray();
        var clock = new Stopwatch();
        void Watch(object _, DataReceivedEventArgs e)
        {
            if (e.Data is not { } line) return;
            lock (seen)
            {
                for (var i = 0; i < earlier.Length; i++)
                    if (double.IsNaN(seen[i]) && line.Contains(earlier[i], StringComparison.Ordinal)) seen[i] = clock.Elapsed.TotalMilliseconds;
            }
            if (line.Contains(readyLine, StringComparison.Ordinal)) ready.Set();
        }
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += Watch;
        process.ErrorDataReceived += Watch;
        clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            while (!ready.Wait(5))
            {
                if (process.HasExited) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended before \"{readyLine}\"");
                if (clock.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException($"{Path.GetFileName(dll)} stalled before \"{readyLine}\"");
            }
            lock (seen) seen[^1] = clock.Elapsed.TotalMilliseconds;
            if (linger > TimeSpan.Zero) process.WaitForExit(linger);
            return seen;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
