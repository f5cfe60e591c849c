/*
 * Checks how log calls reach listeners, the recorded entries and a text writer. The constructor
 * registers Hear on the shared _log, so _heard can be compared with what the log itself recorded;
 * tests that need misbehaving listeners build their own log. Together they fix the rules of
 * dispatch: listeners may remove themselves, fail or log again during a call without stopping the
 * others or causing a loop.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class LogTests
{
    private readonly RecordingLog _log = new();
    private readonly List<LogEntry> _heard = [];

    public LogTests()
    {
        _log.AddListener(Hear);
    }

    private void Hear(string message, string stackTrace, LogKind kind) => _heard.Add(new LogEntry(message, stackTrace, kind));

    [Fact]
    public void Listener_hears_every_kind_with_message_and_stack_trace_where_one_applies()
    {
        _log.Log("plain");
        _log.Warning("careful");
        _log.Error("broken");
        // An assertion that holds leaves no entry, so the six calls here give five.
        _log.Assert(true, "holds");
        _log.Assert(false, "does not hold");
        _log.Exception(Thrown());

        Assert.Equal(
            [("plain", LogKind.Log), ("careful", LogKind.Warning), ("broken", LogKind.Error),
             ("does not hold", LogKind.Assert), ("InvalidOperationException: boom", LogKind.Exception)],
            _heard.Select(e => (e.Message, e.Kind)));
        Assert.Equal("", _heard[0].StackTrace);
        Assert.Equal("", _heard[1].StackTrace);
        // Entries 2 and 3 are the error and the failed assertion. Their trace is taken at the
        // call, so it must name this test and leave out the log's own frames.
        foreach (var entry in _heard.Skip(2).Take(2))
        {
            Assert.Contains(nameof(Listener_hears_every_kind_with_message_and_stack_trace_where_one_applies), entry.StackTrace);
            Assert.DoesNotContain(nameof(LogBase), entry.StackTrace);
        }
        // A logged exception brings its own trace, which names the method that threw it.
        Assert.Contains(nameof(Thrown), _heard[4].StackTrace);
        Assert.Equal(_heard, _log.Entries);
    }

    [Fact]
    public void Removed_listener_hears_nothing_more_and_removing_during_dispatch_is_safe()
    {
        var second = new List<string>();
        // The lambda has to name its own variable to remove itself; null is replaced before the
        // log can call it.
        LogListener selfRemoving = null!;
        selfRemoving = (message, _, _) =>
        {
            second.Add(message);
            // Runs while the log is still dispatching "one"; Hear must get that message all the
            // same, and this listener must miss "two".
            _log.RemoveListener(selfRemoving);
        };
        _log.AddListener(selfRemoving);

        _log.Log("one");
        _log.Log("two");
        // Hear becomes a new delegate here, but delegates with the same target and method are
        // equal, so the one added in the constructor is found.
        _log.RemoveListener(Hear);
        _log.Log("three");

        Assert.Equal(["one"], second);
        Assert.Equal(["one", "two"], _heard.Select(e => e.Message));
        // Entries are recorded whether or not anyone listens, so "three" counts too.
        Assert.Equal(3, _log.MessagesOf(LogKind.Log).Count);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_hear()
    {
        var log = new RecordingLog();
        var heard = new List<string>();
        log.AddListener((_, _, _) => throw new InvalidOperationException("listener bug"));
        log.AddListener((message, _, _) => heard.Add(message));

        log.Warning("w");

        // Just "w" arrives: the report about the failing listener goes to the entries and not back
        // to the listeners, where it would fail again.
        Assert.Equal(["w"], heard);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("listener bug"));
    }

    [Fact]
    public void A_listener_that_logs_reaches_the_output_without_looping()
    {
        var log = new RecordingLog();
        var calls = 0;
        log.AddListener((message, _, _) =>
        {
            calls++;
            // Were this message dispatched too, the listener would call itself without end; it
            // must reach the entries while calls stays at 1.
            log.Log("echo of " + message);
        });

        log.Error("e");

        Assert.Equal(1, calls);
        Assert.Equal(["e", "echo of e"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Text_writer_log_writes_kind_prefixed_lines_with_stack_traces_of_errors()
    {
        var output = new StringWriter();
        var log = new TextWriterLog(output);

        log.Log("hello");
        log.Warning("hmm");
        log.Error("bad");

        var lines = output.ToString().Split(Environment.NewLine);
        Assert.Equal("hello", lines[0]);
        Assert.Equal("Warning: hmm", lines[1]);
        Assert.Equal("Error: bad", lines[2]);
        // The trace starts on the line after its message. "hello" and "hmm" took one line each, so
        // plain messages and warnings print none.
        Assert.Contains(nameof(Text_writer_log_writes_kind_prefixed_lines_with_stack_traces_of_errors), lines[3]);
    }

    /// <summary>
    /// Throws and catches because an exception that was merely constructed has no stack trace.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
