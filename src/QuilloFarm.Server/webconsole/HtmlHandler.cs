using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// Builds markup from an interpolated string: the literal parts are the page's own markup, every hole is escaped
/// unless it is an <see cref="HtmlString"/>. Nicknames, chart cells and log values can therefore never add markup.
/// </summary>
[InterpolatedStringHandler]
public ref struct HtmlHandler
{
    readonly StringBuilder _sb;

    public HtmlHandler(int literalLength, int formattedCount)
    {
        _sb = new StringBuilder(literalLength + formattedCount * 16);
    }

    public readonly void AppendLiteral(string s) => _sb.Append(s);

    public readonly void AppendFormatted(HtmlString h) => _sb.Append(h.Value);

    public readonly void AppendFormatted(IEnumerable<HtmlString> parts)
    {
        foreach (var p in parts) _sb.Append(p.Value);
    }

    public readonly void AppendFormatted<T>(T value)
    {
        // A list of markup passed as its own type (List<HtmlString>) lands here rather than in the overload above.
        if (value is IEnumerable<HtmlString> parts)
        {
            AppendFormatted(parts);
            return;
        }
        var text = value switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
        _sb.Append(WebUtility.HtmlEncode(text));
    }

    public readonly void AppendFormatted<T>(T value, string format) where T : IFormattable =>
        _sb.Append(WebUtility.HtmlEncode(value.ToString(format, CultureInfo.InvariantCulture)));

    internal readonly HtmlString Build() => new(_sb.ToString());
}
