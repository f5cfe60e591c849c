/*
 * Checks how a scrolled source rectangle is cut into source and destination pairs that together
 * fill the destination. The tests go through the Split helper, which maps a 100 by 40 source onto
 * a 200 by 80 destination, so lengths double on both axes.
 */
using QuilloFarm.Desktop.Rendering;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class ScrollSplitTests
{
    private static readonly RectF Src = new(0, 0, 100, 40);
    private static readonly RectF Dst = new(10, 20, 200, 80);

    private static List<(RectF, RectF)> Split(float u, float v, bool mx = false, bool my = false)
    {
        // A cut on both axes gives four pieces, so four slots are enough here; Take drops the
        // slots that were not written.
        var pieces = new (RectF, RectF)[4];
        var n = ScrollSplit.Split(Src, Dst, u, v, mx, my, pieces);
        return pieces.Take(n).ToList();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-3f)]
    public void Whole_turns_need_no_split(float u) => Assert.Equal([(Src, Dst)], Split(u, 0));

    [Fact]
    public void Negative_offsets_wrap_the_other_way()
    {
        Assert.Equal(Split(0.75f, 0), Split(-0.25f, 0));
    }

    [Fact]
    public void Both_axes_give_four_pieces_covering_source_and_destination_once()
    {
        var pieces = Split(0.25f, 0.5f);
        Assert.Equal(4, pieces.Count);
        Assert.Equal(Src.Width * Src.Height, pieces.Sum(p => p.Item1.Width * p.Item1.Height), 2);
        Assert.Equal(Dst.Width * Dst.Height, pieces.Sum(p => p.Item2.Width * p.Item2.Height), 2);
        // Offsets 0.25 and 0.5 start the source at x 25 and y 20. The 75 by 20 left from there
        // doubles to 150 by 40 at the destination's corner.
        Assert.Contains((new RectF(25, 20, 75, 20), new RectF(10, 20, 150, 40)), pieces);
        Assert.Contains((new RectF(0, 0, 25, 20), new RectF(160, 60, 50, 40)), pieces);
    }

    [Fact]
    public void A_mirrored_axis_places_the_pieces_from_the_far_edge()
    {
        // The first piece is 75 * 2 = 150 wide when drawn, so mirrored it starts at 10 + 200 - 150
        // = 60.
        var pieces = Split(0.25f, 0, mx: true);
        // drawn mirrored, the part from 25 % onwards must end at the right edge
        Assert.Equal((new RectF(25, 0, 75, 40), new RectF(60, 20, 150, 80)), pieces[0]);
        Assert.Equal((new RectF(0, 0, 25, 40), new RectF(10, 20, 50, 80)), pieces[1]);
    }
}
