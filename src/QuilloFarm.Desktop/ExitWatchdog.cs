using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop;

/// <summary>
/// Ends the process once its work is saved, whatever the window does: tearing the window down has been seen to hang
/// for good in the software GL driver, keeping the port and ignoring further signals. Armed when the game is allowed
/// to end; if the process is still there after the grace it exits, and if even that is held up, it ends outright.
/// </summary>
public sealed class ExitWatchdog
{
    private readonly TimeSpan _grace;
    private readonly Func<int> _exitCode;
    private readonly Action<int> _orderlyExit;
    private readonly Action<int> _endOutright;
    private int _armed;

    public ExitWatchdog(TimeSpan grace, Func<int> exitCode, Action<int>? exit = null, Action<int>? endOutright = null)
    {
        _grace = grace;
        _exitCode = exitCode;
        _orderlyExit = exit ?? Environment.Exit;
        _endOutright = endOutright ?? EndOutright;
    }

    /// <summary>Starts the countdown; later calls do nothing.</summary>
    public void Arm()
    {
        if (Interlocked.Exchange(ref _armed, 1) == 1) return;
        Start("exit watchdog", () =>
        {
            Thread.Sleep(_grace);
            var code = _exitCode();
            // The orderly exit runs the runtime's exit handlers, which could themselves wait on the stuck thread.
            Start("exit watchdog (last resort)", () =>
            {
                Thread.Sleep(_grace);
                _endOutright(code);
            });
            _orderlyExit(code);
        });
    }

    private static void Start(string name, ThreadStart work)
    {
        var thread = new Thread(work) { IsBackground = true };
        thread.Name = name;
        thread.Start();
    }

    private static void EndOutright(int code)
    {
        if (OperatingSystem.IsWindows()) System.Diagnostics.Process.GetCurrentProcess().Kill();
        else SysExit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void SysExit(int status);
}
