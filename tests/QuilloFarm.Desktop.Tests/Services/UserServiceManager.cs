/*
 * Runs a separate systemd user manager so that tests can look at real user timers. Unavailable
 * tells whether the machine can do this and has to be asked before Start. Start launches the
 * manager in a temporary folder and returns once its sockets exist; ReminderTimers and Show then
 * question it through systemctl. Dispose stops the manager and removes the folder.
 */
using System.Diagnostics;
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>
/// A user service manager of its own (systemd --user) on a private runtime folder, for tests on machines that were not
/// booted with systemd: it runs in a private mount namespace whose /run/systemd carries the "booted" mark, so nothing
/// outside the test sees it. Needs root for the namespace.
/// </summary>
public sealed class UserServiceManager : IDisposable
{
    /// <summary>
    /// The first of the two usual places that exists, or null; Start relies on Unavailable having
    /// ruled out null.
    /// </summary>
    private static readonly string? Systemd = new[] { "/lib/systemd/systemd", "/usr/lib/systemd/systemd" }.FirstOrDefault(File.Exists);

    private readonly Process _manager;
    private readonly string _folder;

    /// <summary>
    /// The manager's XDG_RUNTIME_DIR, which holds its sockets; a program needs this value to reach
    /// this manager rather than the user's own.
    /// </summary>
    public string RuntimeDir { get; }

    private UserServiceManager(Process manager, string folder, string runtimeDir)
    {
        _manager = manager;
        _folder = folder;
        RuntimeDir = runtimeDir;
    }

    /// <summary>Why no such manager can start here; null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "user timers are a Linux feature";
        if (Systemd == null || ProcessLauncher.Find("systemd-run") == null || ProcessLauncher.Find("systemctl") == null || ProcessLauncher.Find("unshare") == null)
            return "needs systemd (its systemd, systemd-run and systemctl) and unshare";
        try
        {
            // Tries the real thing with the harmless command "true", since only an attempt shows
            // whether a mount namespace is allowed here.
            if (ProcessLauncher.Run("unshare", ["-m", "--propagation", "private", "true"], timeout: TimeSpan.FromSeconds(5)).ExitCode != 0)
                return "a private mount namespace cannot be made here (unshare -m needs root)";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException)
        {
            return "unshare did not run: " + e.Message;
        }
        return null;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static UserServiceManager Start()
    {
        var folder = Directory.CreateTempSubdirectory("qf-user-manager-").FullName;
        var runtime = Path.Combine(folder, "run");
        var mark = Path.Combine(folder, "mark");
        // Open to its owner only, as a runtime folder has to be.
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Once mounted over /run/systemd this becomes /run/systemd/system, the folder whose
        // presence tells programs that systemd booted the machine.
        Directory.CreateDirectory(Path.Combine(mark, "system"));
        var info = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The word after the sh script becomes $0, so the mark folder is $1 and systemd is $2,
        // with no quoting of paths inside the script. The exec replaces the shell, so the process
        // held here becomes the manager itself and can be watched and killed directly.
        foreach (var a in (string[])["-m", "--propagation", "private", "sh", "-c", "mount --bind \"$1\" /run/systemd && exec \"$2\" --user", "sh", mark, Systemd!])
            info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        info.Environment["HOME"] = folder;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        // An inherited address would lead to the bus of the session running the tests instead of
        // the one in the private folder.
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var manager = Process.Start(info) ?? throw new InvalidOperationException("unshare did not start");
        // Both redirected streams are read and dropped; left unread, a full pipe could block the
        // manager.
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        // Built before the manager is ready, so that a failed start can clean up through Dispose.
        var session = new UserServiceManager(manager, folder, runtime);
        var ready = Stopwatch.StartNew();
        // Waits for both the manager's private socket and the bus socket that Ctl uses. It gives
        // up when the process ends or after 20 seconds.
        while (!File.Exists(Path.Combine(runtime, "systemd", "private")) || !File.Exists(Path.Combine(runtime, "bus")))
        {
            if (manager.HasExited || ready.Elapsed > TimeSpan.FromSeconds(20))
            {
                session.Dispose();
                throw new InvalidOperationException("systemd --user did not start");
            }
            Thread.Sleep(50);
        }
        return session;
    }

    private string Ctl(params string[] args)
    {
        // Points systemctl at this manager's folder and bus; a non-zero exit becomes an exception
        // carrying the error text.
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = RuntimeDir, ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(RuntimeDir, "bus") };
        var (code, output, error) = ProcessLauncher.Run("systemctl", ["--user", .. args], timeout: TimeSpan.FromSeconds(10), environment: env);
        if (code != 0) throw new InvalidOperationException($"systemctl {string.Join(' ', args)}: {error}");
        return output;
    }

    /// <summary>The names of the game's reminder timers waiting, in order.</summary>
    public string[] ReminderTimers() =>
        Ctl("list-units", "--plain", "--no-legend", "--type=timer", UserTimers.UnitPrefix + "*")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' ')[0]).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Returns systemctl's text as it is, in the form "Property=value" with its line end.
    /// </summary>
    public string Show(string unit, string property) => Ctl("show", "-p", property, unit);

    public void Dispose()
    {
        if (!_manager.HasExited)
        {
            // Asks for an orderly exit first. A failed request is ignored because the wait below
            // ends in killing the whole process tree after ten seconds.
            try { Ctl("exit"); }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
            if (!_manager.WaitForExit(TimeSpan.FromSeconds(10))) _manager.Kill(entireProcessTree: true);
        }
        _manager.Dispose();
        // Comes last, when the manager has been stopped and no longer uses the folder; a failed
        // delete does not fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
