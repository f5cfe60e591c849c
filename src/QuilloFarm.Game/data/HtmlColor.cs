/*
 * Turns colour text into a Color, trying the name table first and the "#" form second. Both routes
 * build one 32-bit number, red in the top byte and alpha in the lowest, which FromRgba splits.
 */
using System.Globalization;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Data;

/// <summary>Reads HTML colour text: "#" with 3, 4, 6 or 8 hexadecimal digits, or a standard colour name.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Values are 24-bit RGB without alpha; names match in any letter case.
    /// </summary>
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000, ["cyan"] = 0x00FFFF, ["blue"] = 0x0000FF, ["darkblue"] = 0x0000A0,
        ["lightblue"] = 0xADD8E6, ["purple"] = 0x800080, ["yellow"] = 0xFFFF00, ["lime"] = 0x00FF00,
        ["fuchsia"] = 0xFF00FF, ["white"] = 0xFFFFFF, ["silver"] = 0xC0C0C0, ["grey"] = 0x808080,
        ["gray"] = 0x808080, ["black"] = 0x000000, ["orange"] = 0xFFA500, ["brown"] = 0xA52A2A,
        ["maroon"] = 0x800000, ["green"] = 0x008000, ["olive"] = 0x808000, ["navy"] = 0x000080,
        ["teal"] = 0x008080, ["aqua"] = 0x00FFFF, ["magenta"] = 0xFF00FF,
    };

    public static bool TryParse(string text, out Color color)
    {
        // Callers get white whenever the result is false.
        color = Color.White;
        if (Names.TryGetValue(text, out var rgb))
        {
            // Moves RGB up a byte and adds full alpha: 0xFFA500 becomes 0xFFA500FF.
            color = FromRgba((rgb << 8) | 0xFF);
            return true;
        }
        if (text.Length < 2 || text[0] != '#')
            return false;
        // Short forms double each digit: "#f80" gives "ff8800", then "ff8800FF".
        var digits = text[1..];
        if (digits.Length is 3 or 4)
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        if (digits.Length == 6)
            digits += "FF";
        // Exactly eight hexadecimal digits fit a uint, so the parse below cannot fail.
        if (digits.Length != 8 || !digits.All(char.IsAsciiHexDigit))
            return false;
        color = FromRgba(uint.Parse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return true;
    }

    private static Color FromRgba(uint v) => Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
