using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public sealed class SwipePagerTests
{
    [Theory]
    // A quick flick turns exactly one page, even though the strip moved less than half a page.
    [InlineData(700, 500, 0.2f, 1, 4, -1280, 1080, 2)]
    [InlineData(500, 700, 0.2f, 1, 4, -880, 1080, 0)]
    // Outward at either end it stays.
    [InlineData(700, 400, 0.1f, 3, 4, -3400, 1080, 3)]
    [InlineData(400, 700, 0.1f, 0, 4, 300, 1080, 0)]
    // Just short of a flick in distance or in time: the nearest page.
    [InlineData(700, 501, 0.2f, 1, 4, -1280, 1080, 1)]
    [InlineData(700, 400, 0.5f, 1, 4, -1380, 1080, 1)]
    // A slow drag settles on the nearest page, several pages away if need be.
    [InlineData(1000, 0, 2f, 0, 5, -2200, 1080, 2)]
    // Half-way between two pages: the lower index.
    [InlineData(900, 800, 1f, 1, 4, -1620, 1080, 1)]
    [InlineData(900, 800, 1f, 0, 3, -260, 520, 0)]
    // A touch that never moved stays where it is.
    [InlineData(500, 500, 0f, 2, 4, -2160, 1080, 2)]
    public void The_strip_settles_on_the_flicked_or_nearest_page(float startX, float endX, float touchTime, int current, int count, float stripX,
        float spacing, int expected) =>
        Assert.Equal(expected, SwipePager.ReleaseIndex(startX, endX, touchTime, current, count, stripX, spacing));
}
