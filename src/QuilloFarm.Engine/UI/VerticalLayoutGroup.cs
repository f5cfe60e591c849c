/*
 * Measures the children in one pass to set ContentSize, then places them in a second, since the
 * first y depends on the total height.
 */
namespace QuilloFarm.Engine.UI;

/// <summary>Stacks children top to bottom in sibling order, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    protected override void Arrange(List<RectTransform> children)
    {
        var rect = RectTransform.Size;
        var total = 0f;
        var widest = 0f;
        foreach (var c in children)
        {
            var s = ScaledSize(c);
            total += s.Y;
            widest = MathF.Max(widest, s.X);
        }
        // Without this check an empty list would subtract one spacing.
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        ContentSize = new(widest + Padding.Left + Padding.Right, total + Padding.Top + Padding.Bottom);
        var align = AlignmentFraction;
        // Rect height 100, content 60, top padding 10 and fraction 0.5 give 10 + 40 * 0.5 = 30.
        var y = Padding.Top + (rect.Y - ContentSize.Y) * align.Y;
        foreach (var c in children)
        {
            var s = ScaledSize(c);
            var x = Padding.Left + (rect.X - Padding.Left - Padding.Right - s.X) * align.X;
            Place(c, x, y);
            y += s.Y + Spacing;
        }
    }
}
