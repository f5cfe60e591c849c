/*
 * Presses, moves and lifts a finger before the input is read, and checks that the single touch is
 * Ended at the moved-to position.
 */
using System.Numerics;

namespace QuilloFarm.Engine.Tests.Core;

public class TouchReleaseTests
{
    [Fact]
    public void The_ending_touch_of_finger_zero_is_reported_where_it_was_lifted()
    {
        var (world, host) = Worlds.New();
        host.Press(new Vector2(300, 400)).Move(new Vector2(310, 420)).Release();
        var t = Assert.Single(world.Input.Touches);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.Equal(new Vector2(310, 420), t.Position);
    }
}
