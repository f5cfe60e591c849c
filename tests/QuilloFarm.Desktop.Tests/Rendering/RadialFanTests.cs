using System.Numerics;
using QuilloFarm.Desktop.Rendering;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class RadialFanTests
{
    private static float Area(List<(Vector2 P, Vector2 F)> t)
    {
        var sum = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            var (a, b, c) = (t[i].P, t[i + 1].P, t[i + 2].P);
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.375f, 0.375f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    // The sweep goes by angle, so only the octant marks cut a square in the same share as the fill.
    public void On_a_square_the_swept_area_at_each_eighth_turn_is_the_fill(float fill, float share)
    {
        var tris = RadialFan.Triangles(new RectF(10, 10, 100, 100), fill);
        Assert.Equal(100 * 100 * share, Area(tris), 1);
    }

    [Fact]
    public void The_sweep_starts_at_the_top_and_turns_clockwise()
    {
        var tris = RadialFan.Triangles(new RectF(0, 0, 100, 200), 0.25f);
        Assert.Equal(new Vector2(50, 0), tris[1].Position);               // top centre (frame y points down)
        Assert.Equal(new Vector2(100, 100), tris[^1].Position);           // a quarter turn: the right edge's middle
        Assert.All(tris, t => Assert.True(t.Position.X >= 50 - 1e-3f));   // only the right half so far
        Assert.Equal(new Vector2(1, 0.5f), tris[^1].Fraction);
    }
}
