using System.Text;
using FontStashSharp;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Desktop.Text;

/// <summary>
/// Lays text out with the real font, so layout code and the renderer agree. Sizes are UI units: a font size of 40 is
/// the font at 40 pixels on the reference screen. Lines break at spaces, between wide characters (Hangul, CJK,
/// full-width forms, which need no spaces), or inside a word too long for a whole line.
/// </summary>
public sealed class FontTextMeasurer(FontSystem fonts) : ITextMeasurer
{
    private const int CacheLimit = 4096;

    // Texts are laid out every frame they are drawn; the same few strings come back frame after frame.
    private readonly Dictionary<(string Text, float Size, float MaxWidth), IReadOnlyList<(string, float)>> _cache = new();

    public FontSystem Fonts { get; } = fonts;

    /// <summary>The font a text of <paramref name="fontSize"/> UI units is drawn and measured with.</summary>
    public DynamicSpriteFont FontFor(float fontSize) => Fonts.GetFont(MathF.Max(1, MathF.Round(fontSize)));

    /// <summary>Drawing scale for a font size that is not whole (the font itself comes in whole sizes).</summary>
    public static float SizeCorrection(float fontSize) => fontSize / MathF.Max(1, MathF.Round(fontSize));

    public float LineHeight(float fontSize) => FontFor(fontSize).LineHeight * SizeCorrection(fontSize);

    public float Width(string text, float fontSize) =>
        text.Length == 0 ? 0 : FontFor(fontSize).MeasureString(text).X * SizeCorrection(fontSize);

    public IReadOnlyList<(string Line, float Width)> Layout(string text, float fontSize, float maxWidth)
    {
        var key = (text, fontSize, maxWidth);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var lines = new List<(string, float)>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            Wrap(paragraph, fontSize, maxWidth, lines);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[key] = lines;
        return lines;
    }

    private void Wrap(string paragraph, float fontSize, float maxWidth, List<(string, float)> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0)
        {
            lines.Add((paragraph, Width(paragraph, fontSize)));
            return;
        }
        var line = new StringBuilder();
        var i = 0;
        while (i < paragraph.Length)
        {
            var start = i;
            if (paragraph[i] == ' ' || IsWide(paragraph[i])) i++;
            else while (i < paragraph.Length && paragraph[i] != ' ' && !IsWide(paragraph[i])) i++;
            var unit = paragraph[start..i];
            var candidate = line + unit;
            if (Width(candidate, fontSize) <= maxWidth)
            {
                line.Append(unit);
                continue;
            }
            if (unit == " ") { Flush(); continue; } // a space at a break vanishes
            if (line.Length > 0) Flush();
            if (Width(unit, fontSize) <= maxWidth)
            {
                line.Append(unit);
                continue;
            }
            // A word longer than a whole line is cut where it overflows.
            foreach (var c in unit)
            {
                if (line.Length > 0 && Width(line.ToString() + c, fontSize) > maxWidth) Flush();
                line.Append(c);
            }
        }
        Flush();

        void Flush()
        {
            var s = line.ToString().TrimEnd(' ');
            lines.Add((s, Width(s, fontSize)));
            line.Clear();
        }
    }

    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
