/*
 * Arranges children as a fixed-column grid by measuring the whole block into ContentSize, then
 * resizing each child and placing it from the aligned top-left start.
 */
using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>Lays children in rows of <see cref="ColumnCount"/> cells of <see cref="CellSize"/>, left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public int ColumnCount { get; set; } = 1;

    protected override void Arrange(List<RectTransform> children)
    {
        var columns = Math.Max(1, ColumnCount);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        var rows = (children.Count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, children.Count);
        var width = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        var height = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        ContentSize = new(width + Padding.Left + Padding.Right, height + Padding.Top + Padding.Bottom);
        var rect = RectTransform.Size;
        var align = AlignmentFraction;
        // Content larger than the rect makes this difference negative, so centred content
        // overflows both sides equally.
        var x0 = Padding.Left + (rect.X - ContentSize.X) * align.X;
        var y0 = Padding.Top + (rect.Y - ContentSize.Y) * align.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Anchors must meet in one point first, or SizeDelta would add to the anchor span.
            c.SetAnchors(new Vector2(0, 1));
            c.SizeDelta = CellSize;
            Place(c, x0 + i % columns * (CellSize.X + Spacing.X), y0 + i / columns * (CellSize.Y + Spacing.Y));
        }
    }
}
