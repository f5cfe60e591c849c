/*
 * Lays out a row in two passes: the first measures scaled sizes into ContentSize, the second
 * places children along a running x.
 */
namespace QuilloFarm.Engine.UI;

/// <summary>Lays children in a row, left to right, <see cref="Spacing"/> apart (negative spacing overlaps them).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    protected override void Arrange(List<RectTransform> children)
    {
        var rect = RectTransform.Size;
        var total = 0f;
        var tallest = 0f;
        foreach (var c in children)
        {
            var s = ScaledSize(c);
            total += s.X;
            tallest = MathF.Max(tallest, s.Y);
        }
        // Without the guard, an empty row would subtract one Spacing.
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        ContentSize = new(total + Padding.Left + Padding.Right, tallest + Padding.Top + Padding.Bottom);
        var align = AlignmentFraction;
        var x = Padding.Left + (rect.X - ContentSize.X) * align.X;
        foreach (var c in children)
        {
            var s = ScaledSize(c);
            // Each child aligns by its own height within the padded rect, so shorter ones need not
            // share a top edge.
            var y = Padding.Top + (rect.Y - Padding.Top - Padding.Bottom - s.Y) * align.Y;
            Place(c, x, y);
            x += s.X + Spacing;
        }
    }
}
