using System.Diagnostics;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Starts helper programs (the browser opener, the notifier, the keyring tool) directly, never through a shell: every
/// argument reaches the program as one argument, whatever characters it holds.
/// </summary>
public static class ProcessLauncher
{
    /// <summary>The full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? Find(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts the program and returns without waiting; its output is discarded.</summary>
    public static void Start(string program, params IEnumerable<string> arguments)
    {
        var info = Info(program, arguments);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        // Reap it in the background so no zombie is left behind.
        _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
    }

    /// <summary>
    /// Runs the program to its end (bounded by <paramref name="timeout"/>) feeding it <paramref name="input"/>, with
    /// <paramref name="environment"/> set over this process's variables.
    /// </summary>
    public static (int ExitCode, string Output, string Error) Run(string program, IEnumerable<string> arguments, string? input = null, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = Info(program, arguments);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            if (input != null) process.StandardInput.Write(input);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The program ended without reading its input; its exit code and error text tell why.
        }
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish in time.");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static ProcessStartInfo Info(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }
}
