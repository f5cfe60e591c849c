/*
 * Turns the HTML of an answer into a read-only model of text lines and forms, using regular
 * expressions instead of a full parser. Parse is the way in: it reads the title, then each form
 * with its inputs and button, and last the text that remains once the forms are cut out.
 * Attributes and Text clean up what the patterns capture. FormWebView builds a page from each
 * answer it shows, and WebViewPanelCtrl draws it.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace QuilloFarm.Game.Online;

/// <summary>
/// What the in-game web view shows of an HTML page: its title, headings and paragraphs as lines of text, and its
/// forms. Only the plain markup of simple pages (the brand's login page) is understood; scripts are never run.
/// </summary>
public sealed partial class WebPage
{
    private WebPage(Uri url, int status, string title, IReadOnlyList<string> lines, IReadOnlyList<WebForm> forms)
    {
        Url = url;
        Status = status;
        Title = title;
        Lines = lines;
        Forms = forms;
    }

    public Uri Url { get; }
    public int Status { get; }
    public string Title { get; }

    /// <summary>Headings and paragraphs outside the forms, in page order.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>
    /// A form's position in this list is the index FormWebView.Submit takes, so the page order must
    /// be kept.
    /// </summary>
    public IReadOnlyList<WebForm> Forms { get; }

    public static WebPage Parse(Uri url, int status, string html)
    {
        var title = Text(TitleTag().Match(html).Groups[1].Value);
        var forms = new List<WebForm>();
        foreach (Match form in FormTag().Matches(html))
        {
            var attrs = Attributes(form.Groups[1].Value);
            // A missing, empty or unparsable action falls back to the page's own address. A
            // relative one is resolved against it: "next" on a page at /a/b gives /a/next.
            var action = attrs.TryGetValue("action", out var a) && a.Length > 0 && Uri.TryCreate(url, a, out var target) ? target : url;
            var method = attrs.TryGetValue("method", out var m) && m.Equals("post", StringComparison.OrdinalIgnoreCase) ? "POST" : "GET";
            var body = form.Groups[2].Value;
            var fields = new List<WebFormField>();
            foreach (Match input in InputTag().Matches(body))
            {
                var i = Attributes(input.Groups[2].Value);
                if (!i.TryGetValue("name", out var name) || name.Length == 0) continue;
                // The type is lower-cased because IsShown and the panel compare it exactly with
                // "hidden" and "password". The label is "" when its tag closes before the input
                // starts.
                fields.Add(new WebFormField(name, i.GetValueOrDefault("type", "text").ToLowerInvariant(), i.GetValueOrDefault("value", ""),
                    Text(input.Groups[1].Value)));
            }
            var button = ButtonTag().Match(body);
            forms.Add(new WebForm(action, method, fields, button.Success ? Text(button.Groups[1].Value) : "Submit"));
        }
        // Without this cut, a paragraph inside a form would also appear among the page's lines.
        var outside = FormTag().Replace(html, " ");
        var lines = LineTag().Matches(outside).Select(l => Text(l.Groups[2].Value)).Where(l => l.Length > 0).ToList();
        return new WebPage(url, status, title, lines, forms);
    }

    private static Dictionary<string, string> Attributes(string text)
    {
        var attrs = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Groups 3, 4 and 5 hold a double-quoted, single-quoted or bare value. A name with no
        // value, such as required, is stored as "", and a repeated name keeps its last value.
        foreach (Match a in Attribute().Matches(text))
            attrs[a.Groups[1].Value] = WebUtility.HtmlDecode(a.Groups[3].Success ? a.Groups[3].Value : a.Groups[4].Success ? a.Groups[4].Value : a.Groups[5].Value);
        return attrs;
    }

    /// <summary>
    /// Tags are removed before entities are decoded, so an escaped angle bracket stays as text.
    /// Each tag becomes a space, which keeps the words around a line break apart.
    /// </summary>
    private static string Text(string html) => WhiteSpace().Replace(WebUtility.HtmlDecode(AnyTag().Replace(html, " ")), " ").Trim();

    [GeneratedRegex(@"<title[^>]*>(.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleTag();

    [GeneratedRegex(@"<form\b([^>]*)>(.*?)</form>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex FormTag();

    // An input, with the text of the label it sits in when it has one.
    [GeneratedRegex(@"(?:<label[^>]*>([^<]*))?<input\b([^>]*)>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex InputTag();

    [GeneratedRegex(@"<button\b[^>]*>(.*?)</button>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex ButtonTag();

    [GeneratedRegex(@"<(h[1-6]|p)\b[^>]*>(.*?)</\1>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex LineTag();

    [GeneratedRegex(@"([A-Za-z_:][-A-Za-z0-9_:.]*)(\s*=\s*(?:""([^""]*)""|'([^']*)'|([^\s""'>]+)))?")]
    private static partial Regex Attribute();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex AnyTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}
