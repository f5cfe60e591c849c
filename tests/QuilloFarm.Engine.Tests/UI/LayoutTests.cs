/*
 * Checks where the layout groups put their children and what content size they report. The
 * children hang under a group on a UiWorld canvas, and the group must lay out before a rect is
 * read: the horizontal test runs a host frame, the other calls Rebuild itself. WorldRect is in
 * world units with Y upward, so differences are multiplied by 100 to give UI units at the default
 * screen size.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The visible children are 100, 180 and 100 wide. With spacing -120, b starts at 100 - 120 =
    /// -20 and c at -20 + 180 - 120 = 40. Centred, the content is 380 + 2 × 20 = 420 wide and
    /// starts at (1000 - 420) / 2 = 290.
    /// </summary>
    [Theory]
    // spacing, alignment → left edge x of each visible child (UI units from the group's left edge)
    [InlineData(20f, TextAnchor.UpperLeft, new[] { 0f, 120f, 320f })]
    [InlineData(-120f, TextAnchor.UpperLeft, new[] { 0f, -20f, 40f })]
    [InlineData(20f, TextAnchor.MiddleCenter, new[] { 290f, 410f, 610f })]
    public void Horizontal_layout_spaces_the_visible_children_in_sibling_order(float spacing, TextAnchor alignment, float[] lefts)
    {
        var ui = new UiWorld();
        var group = ui.Rect("slots", Vector2.Zero, new Vector2(1000, 200));
        var layout = group.AddComponent(new HorizontalLayoutGroup { Spacing = spacing, ChildAlignment = alignment });
        var a = ui.Rect("a", Vector2.Zero, new Vector2(100, 50), group.Transform);
        var hidden = ui.Rect("hidden", Vector2.Zero, new Vector2(500, 50), group.Transform);
        var b = ui.Rect("b", Vector2.Zero, new Vector2(180, 50), group.Transform);
        var c = ui.Rect("c", Vector2.Zero, new Vector2(100, 80), group.Transform);
        // An inactive child takes neither width nor spacing; counting it would push b 520 units to
        // the right in the first case.
        hidden.SetActive(false);

        ui.Host.Frame();

        var left = group.Rect().WorldRect.Min.X;
        var got = new[] { a, b, c }.Select(go => (go.Rect().WorldRect.Min.X - left) * 100).ToArray();
        for (var i = 0; i < lefts.Length; i++) Assert.Equal(lefts[i], got[i], 2);
        Assert.Equal(380 + 2 * spacing, layout.ContentSize.X, 2);
    }

    [Fact]
    public void Vertical_layout_and_grid_stack_from_the_top_and_report_their_content_height()
    {
        var ui = new UiWorld();
        var rows = ui.Rect("rows", Vector2.Zero, new Vector2(600, 1000));
        var v = rows.AddComponent<VerticalLayoutGroup>();
        var r0 = ui.Rect("r0", Vector2.Zero, new Vector2(600, 200), rows.Transform);
        var r1 = ui.Rect("r1", Vector2.Zero, new Vector2(600, 200), rows.Transform);
        // r1 was made last, so finding it on top shows that sibling order decides, not creation
        // order.
        r1.Transform.SetAsFirstSibling();
        v.Rebuild();
        var top = rows.Rect().WorldRect.Max.Y;
        Assert.Equal(0, (top - r1.Rect().WorldRect.Max.Y) * 100, 2);
        Assert.Equal(200, (top - r0.Rect().WorldRect.Max.Y) * 100, 2);
        Assert.Equal(400, v.ContentSize.Y, 2);

        var gridObj = ui.Rect("grid", Vector2.Zero, new Vector2(846, 600));
        var grid = gridObj.AddComponent(new GridLayoutGroup { CellSize = new Vector2(141, 141), ColumnCount = 6 });
        var cells = Enumerable.Range(0, 8).Select(i => ui.Rect($"cell{i}", Vector2.Zero, new Vector2(10, 10), gridObj.Transform)).ToList();
        grid.Rebuild();
        var origin = new Vector2(gridObj.Rect().WorldRect.Min.X, gridObj.Rect().WorldRect.Max.Y);
        // Index 7 in six columns is row 1, column 1: left edge 141, bottom edge 2 × 141 = 282. An
        // unresized 10×10 cell would end higher.
        var c7 = cells[7].Rect().WorldRect;
        Assert.Equal(141, (c7.Min.X - origin.X) * 100, 2);
        Assert.Equal(282, (origin.Y - c7.Min.Y) * 100, 2);
        Assert.Equal(282, grid.ContentSize.Y, 2);
    }
}
