using System.Diagnostics;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class UserTimersTests
{
    private static LocalNotification Note(long seconds, string title) =>
        new(seconds, title, "body of " + title, "default.mp3", new Dictionary<string, string>());

    [UserServiceManagerFact]
    public void Reminders_handed_over_at_close_become_real_user_timers_that_the_next_start_stops()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var session = UserServiceManager.Start();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        var log = new RecordingLog();
        // The reminders are not waited for: any program stands in for notify-send, which a test machine may lack.
        var timers = UserTimers.ForSession(session.RuntimeDir, "true") ?? throw new InvalidOperationException("systemd-run or systemctl is missing");
        var closing = new DesktopNotifications(() => now, log, null, timers);
        closing.Schedule(Note(59, "Rose"));
        closing.Schedule(Note(3600, "Tulip; rm -rf ~"));
        now = now.AddSeconds(9);
        closing.HandOffPending();
        Assert.Empty(log.MessagesOf(LogKind.Warning));

        var run = Environment.ProcessId;
        string[] units = [$"{UserTimers.UnitPrefix}{run}-1", $"{UserTimers.UnitPrefix}{run}-2"];
        Assert.Equal(units.Select(u => u + ".timer"), session.ReminderTimers());
        Assert.Contains("OnActiveUSec=50s ", session.Show(units[0] + ".timer", "TimersMonotonic"));
        Assert.Contains("OnActiveUSec=59min 51s ", session.Show(units[1] + ".timer", "TimersMonotonic"));
        // The title reaches the notifier as one argument, never through a shell.
        Assert.Contains("--app-name=Quillo's Flower Farm -- Tulip; rm -rf ~ body of Tulip; rm -rf ~ ;", session.Show(units[1] + ".service", "ExecStart"));

        var next = new DesktopNotifications(() => now, log, null, timers);
        next.CancelAll();
        Assert.Empty(session.ReminderTimers());
    }

    [UserServiceManagerFact]
    public void A_handed_over_reminder_fires_with_the_game_closed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var session = UserServiceManager.Start();
        // A notifier that writes down what it was given.
        var fired = Path.Combine(session.RuntimeDir, "..", "fired");
        var notifier = Path.Combine(session.RuntimeDir, "..", "notifier");
        File.WriteAllText(notifier, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{fired}.part' && mv '{fired}.part' '{fired}'\n");
        File.SetUnixFileMode(notifier, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var timers = UserTimers.ForSession(session.RuntimeDir, Path.GetFullPath(notifier))!;
        var closing = new DesktopNotifications(() => DateTime.UtcNow, new RecordingLog(), null, timers);
        closing.Schedule(Note(1, "Lily"));
        closing.HandOffPending();

        var waited = Stopwatch.StartNew();
        while (!File.Exists(fired) && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        Assert.True(File.Exists(fired), "the reminder did not fire");
        Assert.Equal(["--app-name=Quillo's Flower Farm", "--", "Lily", "body of Lily"], File.ReadAllLines(fired));
    }
}

/// <summary>Runs only where <see cref="UserServiceManager"/> can start; skipped elsewhere, saying why.</summary>
public sealed class UserServiceManagerFactAttribute : FactAttribute
{
    public UserServiceManagerFactAttribute()
    {
        if (UserServiceManager.Unavailable() is { } why) Skip = why;
    }
}

/// <summary>
/// A user service manager of its own (systemd --user) on a private runtime folder, for tests on machines that were not
/// booted with systemd: it runs in a private mount namespace whose /run/systemd carries the "booted" mark, so nothing
/// outside the test sees it. Needs root for the namespace.
/// </summary>
public sealed class UserServiceManager : IDisposable
{
    private static readonly string? Systemd = new[] { "/lib/systemd/systemd", "/usr/lib/systemd/systemd" }.FirstOrDefault(File.Exists);

    private readonly Process _manager;
    private readonly string _folder;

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
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(mark, "system"));
        var info = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-m", "--propagation", "private", "sh", "-c", "mount --bind \"$1\" /run/systemd && exec \"$2\" --user", "sh", mark, Systemd!])
            info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        info.Environment["HOME"] = folder;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var manager = Process.Start(info) ?? throw new InvalidOperationException("unshare did not start");
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        var session = new UserServiceManager(manager, folder, runtime);
        var ready = Stopwatch.StartNew();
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

    public string Show(string unit, string property) => Ctl("show", "-p", property, unit);

    public void Dispose()
    {
        if (!_manager.HasExited)
        {
            try { Ctl("exit"); }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
            if (!_manager.WaitForExit(TimeSpan.FromSeconds(10))) _manager.Kill(entireProcessTree: true);
        }
        _manager.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
