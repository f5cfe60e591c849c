/*
 * Checks which parts of a frame DirtyRegion marks for redrawing, using 10 × 10 quads and no GPU.
 * Compare turns two command lists into rectangles, and Covers probes them at chosen points, so a
 * test does not depend on how neighbouring rectangles were merged. The last test feeds rectangles
 * in directly to check merging and the cap on their number.
 */
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Tests.Rendering;

/// <summary>What a frame must draw again; that the pixels come out right is checked on the GPU in FrameReadbackTests.</summary>
public class DirtyRegionTests
{
    private static readonly Texture A = Texture.Solid("A", Color.White);

    /// <summary>
    /// The id goes into the red channel, so quads with different ids are different commands even
    /// where they share a place.
    /// </summary>
    private static DrawCommand Quad(float x, float y, int id = 1) =>
        new(DrawKind.Quad, A, new RectF(0, 0, 1, 1), new RectF(x, y, 10, 10), new XnaColor(id, 0, 0, 255));

    private static List<RectF> Compare(DrawCommand[] before, DrawCommand[] now)
    {
        var region = new DirtyRegion();
        // A new region for each call keeps rectangles of one comparison out of the next.
        region.Compare([.. before], [.. now]);
        return [.. region.Rectangles];
    }

    private static bool Covers(List<RectF> rects, float x, float y) => rects.Any(r => r.Contains(new System.Numerics.Vector2(x, y)));

    [Fact]
    public void A_still_frame_draws_nothing_and_a_moved_step_draws_where_it_was_and_where_it_is()
    {
        DrawCommand[] still = [Quad(0, 0), Quad(100, 0), Quad(200, 0)];
        Assert.Empty(Compare(still, still));

        var moved = Compare(still, [Quad(0, 0), Quad(130, 50), Quad(200, 0)]);
        // (105, 5) is the middle of the quad's old place and (135, 55) the middle of its new one.
        Assert.True(Covers(moved, 105, 5) && Covers(moved, 135, 55));
        Assert.False(Covers(moved, 5, 5) || Covers(moved, 205, 5));
    }

    [Fact]
    public void Steps_that_come_go_or_change_places_in_the_order_are_drawn_again_and_the_rest_is_not()
    {
        DrawCommand[] before = [Quad(0, 0, 1), Quad(100, 0, 2), Quad(105, 5, 3), Quad(300, 0, 4)];
        // 3 now lies under 2 (their overlap changes); 4 is gone and 5 is new; 1 stays.
        var rects = Compare(before, [Quad(0, 0, 1), Quad(105, 5, 3), Quad(100, 0, 2), Quad(500, 0, 5)]);

        // (107, 7) lies in both 2 (100 to 110) and 3 (105 to 115), the overlap whose top layer
        // changes.
        Assert.True(Covers(rects, 107, 7));
        Assert.True(Covers(rects, 305, 5) && Covers(rects, 505, 5));
        Assert.False(Covers(rects, 5, 5));
    }

    [Fact]
    public void Rectangles_that_touch_or_lie_close_merge_and_too_many_fold_into_their_nearest()
    {
        var region = new DirtyRegion();
        region.Add(new RectF(0, 0, 10, 10));
        region.Add(new RectF(10, 0, 10, 10));
        region.Add(new RectF(60, 0, 10, 10));
        // The first two share the edge at x 10; the third starts 40 past their joint right edge at
        // 20 and is still taken in, gap included.
        Assert.Equal([new RectF(0, 0, 70, 10)], region.Rectangles);
        region.Add(new RectF(900, 900, 10, 10));
        Assert.Equal(2, region.Rectangles.Count);

        region.Clear();
        // Steps of 400 leave gaps of 390 on both axes, so only the cap can force these together.
        for (var i = 0; i < DirtyRegion.MaxRectangles + 3; i++) region.Add(new RectF(i * 400, i * 400, 10, 10));
        Assert.Equal(DirtyRegion.MaxRectangles, region.Rectangles.Count);
        // Still every one of them covered, none overlapping another.
        for (var i = 0; i < DirtyRegion.MaxRectangles + 3; i++) Assert.True(Covers([.. region.Rectangles], i * 400 + 5, i * 400 + 5));
        // A rectangle overlaps itself, so exactly one match means it meets no other.
        Assert.All(region.Rectangles, r => Assert.Single(region.Rectangles, o => DirtyRegion.Overlap(r, o)));
    }
}
