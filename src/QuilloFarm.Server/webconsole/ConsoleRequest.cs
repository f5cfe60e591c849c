/*
 * Carries a signed-in operator's request to the page handlers. AuthorizeAsync creates it and fills
 * in Form for posts, ConsoleRoutes then sets RouteValues, and only after that does a handler run.
 * A handler that changes something usually ends in Done, whose message the next Page call of the
 * same session picks up.
 */
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.WebConsole;

/// <summary>One signed-in operator's request: its session, the form it posted and the page helpers.</summary>
public sealed class ConsoleRequest(HttpContext http, ConsoleServices services, OperatorSession session, string tokenHash)
{
    public HttpContext Http { get; } = http;
    public ConsoleServices Services { get; } = services;
    public ServerCore Core => Services.Core;
    public OperatorSession Session { get; } = session;
    public string Operator => Session.Operator;
    public IFormCollection Form { get; set; } = FormCollection.Empty;

    public IReadOnlyDictionary<string, string> RouteValues { get; set; } = new Dictionary<string, string>();

    public string Route(string name) => RouteValues.TryGetValue(name, out var v) ? v : "";

    /// <summary>
    /// A missing field reads as "", just like one left blank, so handlers cannot tell the two
    /// apart.
    /// </summary>
    public string Field(string name) => Form.TryGetValue(name, out var v) ? v.ToString() : "";

    public string Query(string name) => Http.Request.Query.TryGetValue(name, out var v) ? v.ToString() : "";

    public void Audit(string action, string target, string before, string after) =>
        Services.Store.Audit(new AuditEntry(Core.Time.GetUtcNow(), Operator, action, target, before, after));

    /// <summary>Sends the browser to a page (after a change) with a message for it to show once.</summary>
    public IResult Done(string path, string message)
    {
        // A second message set before the first is shown replaces it.
        Services.Flash[tokenHash] = message;
        return Results.Redirect(path, permanent: false, preserveMethod: false);
    }

    /// <summary>
    /// Reading and removing are one step, so a reload does not repeat the message.
    /// </summary>
    public string? TakeFlash() => Services.Flash.TryRemove(tokenHash, out var m) ? m : null;

    /// <summary>A form posting to the console with the session's token.</summary>
    public HtmlString PostForm(string action, HtmlString body, string cssClass = "", string enctype = "") =>
        Html.H($"""<form method="post" action="{action}" class="{cssClass}"{(enctype.Length > 0 ? Html.H($" enctype=\"{enctype}\"") : HtmlString.Empty)}><input type="hidden" name="_csrf" value="{Session.Csrf}">{body}</form>""");

    /// <summary>
    /// An explicit message wins and leaves a waiting flash message in place for a later page.
    /// </summary>
    public IResult Page(string title, HtmlString body, int status = 200, string? message = null, bool error = false) =>
        ConsolePages.Render(this, title, body, status, message ?? TakeFlash(), error);
}
