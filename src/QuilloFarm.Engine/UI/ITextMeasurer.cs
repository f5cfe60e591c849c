using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// Lays text out for measuring. The desktop host puts one backed by the real font in the world's services; without
/// one, texts use <see cref="ApproximateTextMeasurer"/>. Sizes are UI units, a font size being the line's em height.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The lines <paramref name="text"/> breaks into at <paramref name="fontSize"/> when no line may be wider than
    /// <paramref name="maxWidth"/> (<see cref="float.PositiveInfinity"/>: only explicit line breaks), and their widths.
    /// </summary>
    IReadOnlyList<(string Line, float Width)> Layout(string text, float fontSize, float maxWidth);

    /// <summary>The distance between two baselines at <paramref name="fontSize"/> with line spacing 1.</summary>
    float LineHeight(float fontSize);
}
