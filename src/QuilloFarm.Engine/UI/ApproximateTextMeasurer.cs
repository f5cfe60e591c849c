using System.Text;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A deterministic stand-in for a font: wide scripts (Hangul, CJK, full-width forms) take one em per character, a
/// space 0.3 em, anything else 0.55 em; lines are 1.2 em apart. Lines break at spaces, or between wide characters,
/// or inside a word too long for a line.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public static float CharWidth(char c, float fontSize) => fontSize * (c == ' ' ? 0.3f : IsWide(c) ? 1f : 0.55f);

    public IReadOnlyList<(string Line, float Width)> Layout(string text, float fontSize, float maxWidth)
    {
        var lines = new List<(string, float)>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            Wrap(paragraph, fontSize, maxWidth, lines);
        return lines;
    }

    private static void Wrap(string paragraph, float fontSize, float maxWidth, List<(string, float)> lines)
    {
        var line = new StringBuilder();
        var width = 0f;
        var i = 0;
        while (i < paragraph.Length)
        {
            // The next unit: a run of narrow non-space characters (a word), or a single wide character or space.
            var start = i;
            if (paragraph[i] == ' ' || IsWide(paragraph[i])) i++;
            else while (i < paragraph.Length && paragraph[i] != ' ' && !IsWide(paragraph[i])) i++;
            var unit = paragraph[start..i];
            var unitWidth = 0f;
            foreach (var c in unit) unitWidth += CharWidth(c, fontSize);

            if (width + unitWidth <= maxWidth || line.Length == 0 && unitWidth <= maxWidth)
            {
                line.Append(unit);
                width += unitWidth;
                continue;
            }
            if (unit == " ") { Flush(); continue; } // a space at a break vanishes
            if (line.Length > 0) Flush();
            // A unit longer than a whole line is split where it overflows.
            foreach (var c in unit)
            {
                var w = CharWidth(c, fontSize);
                if (line.Length > 0 && width + w > maxWidth) Flush();
                line.Append(c);
                width += w;
            }
        }
        Flush();

        void Flush()
        {
            var s = line.ToString().TrimEnd(' ');
            var w = width;
            for (var k = s.Length; k < line.Length; k++) w -= CharWidth(' ', fontSize);
            lines.Add((s, w));
            line.Clear();
            width = 0;
        }
    }

    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF'    // Hangul jamo
            or >= '\u2E80' and <= '\u9FFF'  // CJK radicals … unified ideographs, kana
            or >= '\uAC00' and <= '\uD7AF'  // Hangul syllables
            or >= '\uF900' and <= '\uFAFF'  // CJK compatibility
            or >= '\uFF00' and <= '\uFF60'; // full-width forms
}
