/*
 * Drives the push and log services without a window or a real main thread. Callbacks that the push
 * service posts collect in a list, which the test runs itself, and the log writes to a string that
 * is read back line by line.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class DesktopServicesTests
{
    private readonly List<Action> _posted = new();

    private void RunPosted()
    {
        // Loops over a copy, so an action that posts another one does not break the enumeration.
        foreach (var a in _posted.ToArray()) a();
        _posted.Clear();
    }

    [Fact]
    public void Push_readiness_answers_on_the_main_thread_that_there_is_no_push()
    {
        var push = new DesktopPush(_posted.Add);
        (bool, string)? answer = null;
        push.CheckReady((ok, status) => answer = (ok, status));
        // Still null here: the answer comes from the posted action, not from inside CheckReady.
        Assert.Null(answer);
        RunPosted();
        Assert.Equal((false, DesktopPush.Unavailable), answer);
    }

    [Fact]
    public void The_log_labels_kinds_indents_traces_and_counts_errors()
    {
        var output = new StringWriter();
        var log = new DesktopLog(output);
        log.Log("hello");
        log.Warning("careful");
        log.Error("broken");
        log.Exception(new InvalidOperationException("boom"));
        log.Assert(true, "fine");

        var lines = output.ToString().Split('\n');
        Assert.Equal("[info] hello", lines[0].TrimEnd());
        Assert.Equal("[warning] careful", lines[1].TrimEnd());
        Assert.Equal("[error] broken", lines[2].TrimEnd());
        // Index 3 directly follows "[error] broken", so an error is expected to carry a trace
        // under it, indented by four spaces.
        Assert.StartsWith("    ", lines[3]);
        Assert.Contains("[error] InvalidOperationException: boom", output.ToString());
        // Error and Exception count; the warning and the assertion that held do not.
        Assert.Equal(2, log.ErrorCount);
        Assert.Equal(["broken", "InvalidOperationException: boom"], log.RecentErrors);
    }
}
