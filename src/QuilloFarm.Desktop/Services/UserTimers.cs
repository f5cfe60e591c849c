using System.Globalization;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Reminders that outlive the game: transient timers of the desktop session's user service manager, each running
/// the notifier once when due. They all share one name prefix, so the next start of the game can stop every one
/// still waiting.
/// </summary>
public sealed class UserTimers
{
    public const string UnitPrefix = "quillo-farm-reminder-";

    private readonly string _systemdRun;
    private readonly string _systemctl;
    private readonly string _notifier;
    private readonly Func<string, IReadOnlyList<string>, bool> _run;

    /// <param name="run">Runs a program with its arguments (never through a shell); true when it succeeded.</param>
    public UserTimers(string systemdRun, string systemctl, string notifier, Func<string, IReadOnlyList<string>, bool> run)
    {
        _systemdRun = systemdRun;
        _systemctl = systemctl;
        _notifier = notifier;
        _run = run;
    }

    /// <summary>
    /// The session's user timers, when systemd-run, systemctl and notify-send are installed and a user session bus
    /// is there to reach the user's service manager; else null.
    /// </summary>
    public static UserTimers? ForThisSystem() => ForSession(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), "notify-send");

    /// <summary>
    /// The timers of the user service manager whose runtime folder is <paramref name="runtimeDir"/>, each running
    /// <paramref name="notifier"/> when due; null without a runtime folder or when a program is not installed.
    /// </summary>
    public static UserTimers? ForSession(string? runtimeDir, string notifier)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(runtimeDir)) return null;
        var run = ProcessLauncher.Find("systemd-run");
        var ctl = ProcessLauncher.Find("systemctl");
        var notifierPath = ProcessLauncher.Find(notifier);
        if (run == null || ctl == null || notifierPath == null) return null;
        var session = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtimeDir };
        // Another session than this process's: its bus too, not the one this process would reach.
        if (runtimeDir != Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")) session["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(runtimeDir, "bus");
        return new UserTimers(run, ctl, notifierPath, (program, args) =>
        {
            try { return ProcessLauncher.Run(program, args, timeout: TimeSpan.FromSeconds(5), environment: session).ExitCode == 0; }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException) { return false; }
        });
    }

    /// <summary>Hands one reminder to the service manager; false when it refused.</summary>
    public bool Schedule(string id, long fireAfterSeconds, string title, string body) =>
        _run(_systemdRun,
        [
            "--user", "--collect", "--quiet",
            "--unit=" + UnitPrefix + id,
            "--on-active=" + Math.Max(1, fireAfterSeconds).ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--", _notifier, "--app-name=Quillo's Flower Farm", "--", title, body,
        ]);

    /// <summary>Stops every reminder timer still waiting.</summary>
    public void StopAll() => _run(_systemctl, ["--user", "stop", UnitPrefix + "*.timer"]);
}
