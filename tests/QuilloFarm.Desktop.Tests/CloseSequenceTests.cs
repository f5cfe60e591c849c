namespace QuilloFarm.Desktop.Tests;

public class CloseSequenceTests
{
    [Theory]
    // pending work at 1 s and at 6 s after closing began → may the process end then?
    [InlineData(false, false, true, true)]   // nothing pending: at once
    [InlineData(true, false, false, true)]   // writes finish after a second: then
    [InlineData(true, true, false, true)]    // writes never finish: the grace period ends it
    public void Closing_waits_for_pending_work_within_the_grace(bool pendingAt1, bool pendingAt6, bool endsAt1, bool endsAt6)
    {
        var close = new CloseSequence(TimeSpan.FromSeconds(5));
        Assert.False(close.MayEnd(0, workPending: false)); // not closing yet
        Assert.True(close.Begin(100));
        Assert.Equal(endsAt1, close.MayEnd(101, pendingAt1));
        Assert.Equal(endsAt6, close.MayEnd(106, pendingAt6));
    }

    [Fact]
    public void A_second_close_request_does_not_restart_the_grace()
    {
        var close = new CloseSequence(TimeSpan.FromSeconds(5));
        Assert.True(close.Begin(0));
        Assert.False(close.Begin(4));
        Assert.True(close.MayEnd(5, workPending: true));
    }
}
