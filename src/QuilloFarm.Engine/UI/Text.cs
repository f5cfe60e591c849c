using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A text label drawn in its rect: string, colour, font size (UI units), alignment, wrapping. Its preferred size
/// comes from the world's <see cref="ITextMeasurer"/>, so layout code gets the same numbers the renderer draws.
/// Outlines are <see cref="Outline"/> components on the same object.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool IsBold { get; set; }

    /// <summary>Break lines that do not fit the rect's width (else a line only breaks at "\n" and may overflow).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public IEnumerable<Outline> Outlines => GameObject.GetComponents<Outline>().Where(o => o.Enabled);

    public ITextMeasurer Measurer => World.Services.Find<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    /// <summary>The width of the longest line when nothing wraps.</summary>
    public float PreferredWidth => MaxWidth(Measurer.Layout(Value, FontSize, float.PositiveInfinity));

    /// <summary>The height of the text wrapped to the rect's current width (when wrapping).</summary>
    public float PreferredHeight => Lines.Count * Measurer.LineHeight(FontSize) * LineSpacing;

    /// <summary>The lines as drawn: wrapped to the rect's width when <see cref="Wrap"/> is on.</summary>
    public IReadOnlyList<(string Line, float Width)> Lines =>
        Value.Length == 0 ? [] : Measurer.Layout(Value, FontSize, Wrap ? RectTransform.Size.X : float.PositiveInfinity);

    public override Vector2 NativeSize => new(PreferredWidth, Measurer.Layout(Value, FontSize, float.PositiveInfinity).Count * Measurer.LineHeight(FontSize) * LineSpacing);

    private static float MaxWidth(IReadOnlyList<(string Line, float Width)> lines)
    {
        var max = 0f;
        foreach (var (_, w) in lines) max = MathF.Max(max, w);
        return max;
    }
}
