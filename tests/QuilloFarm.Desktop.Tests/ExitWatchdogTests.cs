/*
 * Arms an ExitWatchdog whose orderly exit blocks forever and checks that the forced end still
 * follows, with both steps given the exit code from the code delegate.
 */
namespace QuilloFarm.Desktop.Tests;

public class ExitWatchdogTests
{
    [Fact]
    public async Task Once_armed_the_process_is_ended_with_its_code_and_outright_if_the_exit_is_held_up()
    {
        var exited = new TaskCompletionSource<int>();
        var ended = new TaskCompletionSource<int>();
        // The orderly exit "hangs": it never returns, as a stuck exit handler would.
        var watchdog = new ExitWatchdog(TimeSpan.FromMilliseconds(20), () => 3,
            code => { exited.TrySetResult(code); Thread.Sleep(Timeout.Infinite); }, code => ended.TrySetResult(code));
        watchdog.Arm();
        watchdog.Arm();
        // The time limit turns a watchdog that never fires into a failure instead of a hang.
        var codes = await Task.WhenAll(exited.Task, ended.Task).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([3, 3], codes);
    }
}
