using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Tweens;

public class BezierPathTests
{
    // From (0,0): up to the apex (1,1), down to (2,0), each segment [end, control 1, control 2], mirror images.
    internal static readonly Vector3[] Arch =
    [
        new(1, 1, 0), new(0, 0.5f, 0), new(0.5f, 1, 0),
        new(2, 0, 0), new(1.5f, 1, 0), new(2, 0.5f, 0),
    ];

    // A straight line whose second segment is twice as long as the first, controls at thirds.
    private static readonly Vector3[] Line =
    [
        new(1, 0, 0), new(1 / 3f, 0, 0), new(2 / 3f, 0, 0),
        new(3, 0, 0), new(5 / 3f, 0, 0), new(7 / 3f, 0, 0),
    ];

    // columns: path, progress, expected x, expected y
    [Theory]
    [InlineData("arch", 0f, 0f, 0f)]
    [InlineData("arch", 0.5f, 1f, 1f)]
    [InlineData("arch", 1f, 2f, 0f)]
    [InlineData("line", 0f, 0f, 0f)]
    [InlineData("line", 0.5f, 1.5f, 0f)]   // half the length, not the end of the first segment
    [InlineData("line", 0.25f, 0.75f, 0f)]
    [InlineData("line", 1f, 3f, 0f)]
    [InlineData("line", 1.2f, 3f, 0f)]     // overshooting eases stay on the path
    public void Paths_are_walked_at_an_even_speed(string which, float progress, float x, float y)
    {
        var path = new CubicBezierPath(Vector3.Zero, which == "arch" ? Arch : Line);
        var p = path.Evaluate(progress);
        Assert.Equal(x, p.X, 1e-3f);
        Assert.Equal(y, p.Y, 1e-3f);
    }

    [Fact]
    public void Segments_take_their_end_first_then_the_controls_and_chain_end_to_start()
    {
        var path = new CubicBezierPath(Vector3.Zero, Arch);
        Assert.Equal(2, path.SegmentCount);
        Assert.Equal(new Vector3(1, 1, 0), path.PointOnSegment(0, 1f));
        Assert.Equal(new Vector3(1, 1, 0), path.PointOnSegment(1, 0f));
        // Midpoint of a cubic = (P0 + 3·C1 + 3·C2 + P3) / 8.
        var mid = (Vector3.Zero + 3 * new Vector3(0, 0.5f, 0) + 3 * new Vector3(0.5f, 1, 0) + new Vector3(1, 1, 0)) / 8;
        Assert.Equal(mid, path.PointOnSegment(0, 0.5f));
        Assert.Equal(3f, new CubicBezierPath(Vector3.Zero, Line).Length, 1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Point_lists_that_are_not_whole_segments_are_refused(int count)
    {
        var points = new Vector3[count];
        Assert.Throws<ArgumentException>(() => new CubicBezierPath(Vector3.Zero, points));
    }
}
