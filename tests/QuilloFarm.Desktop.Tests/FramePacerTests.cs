/*
 * Drives FramePacer with made-up times in seconds, adding each returned wait to the clock as a
 * real loop would.
 */
namespace QuilloFarm.Desktop.Tests;

public class FramePacerTests
{
    [Fact]
    public void Frames_are_held_to_the_rate_without_drift()
    {
        var pacer = new FramePacer();
        var now = 0.0;
        var starts = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            // At 50 frames a second the slots are 0.02 s apart; after 0.004 s of work the wait is
            // 0.016 s.
            now += pacer.WaitBefore(now, 50);
            starts.Add(now);
            now += 0.004; // the frame's own work
        }
        Assert.Equal([0, 0.02, 0.04, 0.06, 0.08], starts.Select(s => Math.Round(s, 6)));
    }

    [Fact]
    public void A_frame_far_behind_starts_the_count_again_instead_of_a_burst()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, pacer.WaitBefore(0, 50));
        Assert.Equal(0, pacer.WaitBefore(0.5, 50)); // a long stall
        // The count restarted at 0.5, so the next slot is 0.52.
        Assert.Equal(0.02, pacer.WaitBefore(0.5, 50), 6);
    }

    [Fact]
    public void No_rate_is_no_wait() => Assert.Equal(0, new FramePacer().WaitBefore(1, 0));
}
