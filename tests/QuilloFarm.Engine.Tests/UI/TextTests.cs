/*
 * Checks how text is measured and broken into lines. Text asks a measurer for its lines and line
 * height: the built-in approximation, or one registered in the world's services. The tests read
 * Text's preferred size or call the approximation directly.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class TextTests
{
    [Theory]
    // text, font size, rect width → lines, preferred width, preferred height
    [InlineData("Hi", 100, 1000, 1, 110, 120)]
    [InlineData("ab cd", 100, 1000, 1, 250, 120)]
    [InlineData("ab cd", 100, 120, 2, 250, 240)]
    [InlineData("한국어", 50, 100, 2, 150, 120)]
    [InlineData("one\ntwo\n", 10, 1000, 3, 16.5f, 36)]
    [InlineData("", 40, 1000, 0, 0, 0)]
    public void Preferred_size_comes_from_the_measurer_and_height_follows_wrapping(
        string value, float fontSize, float width, int lines, float preferredWidth, float preferredHeight)
    {
        var ui = new UiWorld();
        var text = ui.Rect("t", Vector2.Zero, new Vector2(width, 100)).AddComponent(new Text { Value = value, FontSize = fontSize });
        Assert.Equal(lines, text.Lines.Count);
        Assert.Equal(preferredWidth, text.PreferredWidth, 3);
        Assert.Equal(preferredHeight, text.PreferredHeight, 3);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_split_and_spaces_at_breaks_vanish()
    {
        // Four letters of 5.5 fill 22 exactly and still fit. The space after "efgh" belongs to
        // neither line.
        var lines = ApproximateTextMeasurer.Instance.Layout("abcdefgh ij", 10, 22);
        Assert.Equal(["abcd", "efgh", "ij"], lines.Select(l => l.Line));
        Assert.All(lines, l => Assert.True(l.Width <= 22));
    }

    /// <summary>
    /// Ignores font size and width limit and never wraps, so its results cannot be mistaken for the
    /// approximation's.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public IReadOnlyList<(string Line, float Width)> Layout(string text, float fontSize, float maxWidth) => [(text, 7 * text.Length)];
        public float LineHeight(float fontSize) => 3;
    }

    [Fact]
    public void A_host_measurer_in_the_world_services_replaces_the_approximation()
    {
        var ui = new UiWorld();
        ui.World.Services.Set<ITextMeasurer>(new FixedMeasurer());
        // Width is 3 × 7 = 21 although the rect is 10 wide; height is one line of 3 times the
        // spacing of 2.
        var text = ui.Rect("t", Vector2.Zero, new Vector2(10, 10)).AddComponent(new Text { Value = "abc", LineSpacing = 2 });
        Assert.Equal(21, text.PreferredWidth);
        Assert.Equal(6, text.PreferredHeight);
    }
}
