using System.Net;

namespace QuilloFarm.Server.WebConsole;

public static class Html
{
    /// <summary>Markup with every interpolated value escaped.</summary>
    public static HtmlString H(ref HtmlHandler handler) => handler.Build();

    public static HtmlString Join(IEnumerable<HtmlString> parts) => new(string.Concat(parts.Select(p => p.Value)));

    public static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>A query-string or path value.</summary>
    public static string Url(string text) => Uri.EscapeDataString(text);
}
