/*
 * Checks that BatchOrder groups draw commands to save texture changes without altering the
 * picture. Each test builds small quads with an id, reorders them and compares the order of the
 * ids. The fixed cases show grouping, overlap, fences and batch state; the last test checks the
 * overlap rule on many random scenes.
 */
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class BatchOrderTests
{
    private static readonly Texture A = Texture.Solid("A", Color.White);
    private static readonly Texture B = Texture.Solid("B", Color.White);
    private static readonly Texture C = Texture.Solid("C", Color.White);

    /// <summary>
    /// Makes a 10 × 10 quad and stores its id in the red channel, where Ids reads it back; ids must
    /// therefore fit in a byte.
    /// </summary>
    private static DrawCommand Quad(Texture t, float x, float y, int id, DrawKind kind = DrawKind.Quad, RectF? clip = null) =>
        new(kind, t, new RectF(0, 0, 1, 1), new RectF(x, y, 10, 10), new XnaColor(id, 0, 0, 255), Clip: clip);

    private static List<DrawCommand> Reorder(params DrawCommand[] commands)
    {
        var output = new List<DrawCommand>();
        new BatchOrder().Reorder([.. commands], output);
        return output;
    }

    private static string Ids(List<DrawCommand> commands) => string.Join(" ", commands.Select(c => c.Color.R));

    [Fact]
    public void Apart_from_each_other_the_same_texture_draws_together()
    {
        var result = Reorder(Quad(A, 0, 0, 1), Quad(B, 20, 0, 2), Quad(A, 40, 0, 3), Quad(B, 60, 0, 4), Quad(A, 80, 0, 5));
        Assert.Equal("1 3 5 2 4", Ids(result));
    }

    [Fact]
    public void A_step_never_moves_under_something_it_overlaps()
    {
        // 3 lies on 2, so it stays after it; 4 is free and joins 1.
        var result = Reorder(Quad(A, 0, 0, 1), Quad(B, 20, 0, 2), Quad(A, 25, 5, 3), Quad(B, 60, 0, 4), Quad(A, 100, 0, 5));
        // Quad 3 covers x 25 to 35 and quad 2 covers 20 to 30. Quad 4 shares texture B with 2 and
        // follows it directly, and 5 joins the later batch of A beside 3.
        Assert.Equal("1 2 4 3 5", Ids(result));
    }

    [Fact]
    public void Layers_and_radial_fills_are_fences()
    {
        var begin = new DrawCommand(DrawKind.BeginLayer, null, default, default, new XnaColor(9, 0, 0, 0));
        var result = Reorder(Quad(A, 0, 0, 1), Quad(B, 20, 0, 2), begin, Quad(A, 40, 0, 3), Quad(A, 80, 0, 4, DrawKind.Radial), Quad(A, 60, 0, 5));
        // Without the fences 3 could join 1 and 5 could join 3, as they share texture A and
        // overlap nothing; here the input order survives whole.
        Assert.Equal("1 2 9 3 4 5", Ids(result));
    }

    [Fact]
    public void Different_clips_and_erasing_do_not_share_a_batch()
    {
        var clip = new RectF(0, 0, 50, 50);
        var result = Reorder(Quad(A, 0, 0, 1), Quad(B, 20, 0, 2), Quad(A, 40, 0, 3, clip: clip), Quad(A, 60, 0, 4, DrawKind.Erase), Quad(A, 80, 0, 5));
        // All but 2 use texture A, but 3 has a clip and 4 erases, so 5 alone can join 1.
        Assert.Equal("1 5 2 3 4", Ids(result));
    }

    [Fact]
    public void Random_scenes_keep_every_overlapping_pair_in_order_and_lose_nothing()
    {
        // The fixed seed makes a failing scene repeatable.
        var random = new Random(11);
        Texture[] textures = [A, B, C];
        for (var scene = 0; scene < 200; scene++)
        {
            var input = Enumerable.Range(0, 40)
                .Select(i => Quad(textures[random.Next(3)], random.Next(0, 200), random.Next(0, 200), i))
                .ToArray();
            var output = Reorder(input);
            // Comparing the sorted ids shows that no command was lost or doubled.
            Assert.Equal(input.Select(c => c.Color.R).Order(), output.Select(c => c.Color.R).Order());
            var position = output.Select((c, i) => (c.Color.R, i)).ToDictionary(p => p.R, p => p.i);
            for (var i = 0; i < input.Length; i++)
                for (var j = i + 1; j < input.Length; j++)
                {
                    var (a, b) = (input[i].Destination, input[j].Destination);
                    // The margin of 1 makes touching quads count as overlapping: with one at x 0
                    // to 10, a neighbour at x 10 overlaps (10 < 11) and one at x 11 doesn't.
                    var overlap = a.X < b.Right + 1 && b.X < a.Right + 1 && a.Y < b.Bottom + 1 && b.Y < a.Bottom + 1;
                    if (overlap) Assert.True(position[input[i].Color.R] < position[input[j].Color.R], $"scene {scene}: {i} must stay under {j}");
                }
        }
    }
}
