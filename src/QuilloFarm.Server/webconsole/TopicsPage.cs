/*
 * Lets an operator post a message to a push topic and lists the posted ones. Map registers both
 * routes: the GET shows Body, and the POST cleans and checks the fields, stores the message,
 * audits it and answers with Done for the same page. A refused post gets 422 and a page built from
 * the store, without the typed text.
 */
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// Messages for the push topics the game subscribes to, one per language. The server keeps each message per topic;
/// handing them to devices is the push client's work.
/// </summary>
public static class TopicsPage
{
    /// <summary>
    /// Fills the form's choices and is also the list a posted topic is checked against, so a topic
    /// added here is offered and accepted together.
    /// </summary>
    public static readonly string[] Topics = ["kr", "en", "cn"];
    const int MaxLength = 1000;

    public static void Map(ConsoleRoutes g)
    {
        g.Get("/topics", r => r.Page("Push topics", Body(r)));

        g.Post("/topics", r =>
        {
            var topic = r.Field("topic");
            // Trimming comes before the length check, so a message of nothing but spaces has
            // length 0 and is refused, and blanks around the text do not count towards the limit.
            var text = r.Field("message").Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
            if (!Topics.Contains(topic)) return r.Page("Push topics", Body(r), 422, "Choose the topic kr, en or cn.", true);
            if (text.Length is 0 or > MaxLength) return r.Page("Push topics", Body(r), 422, $"A message is 1 to {MaxLength} characters.", true);
            var id = r.Services.Store.PostTopicMessage(topic, text, r.Operator, r.Core.Time.GetUtcNow());
            // The old value is empty because a post adds a message and replaces none.
            r.Audit("post to topic", "topic " + topic, "", $"message {id}: {text}");
            return r.Done("/console/topics", $"Message {id} stored for topic {topic}.");
        });
    }

    static HtmlString Body(ConsoleRequest r)
    {
        var form = r.PostForm("/console/topics", H($"""
            <label>Topic <select name="topic">{Join(Topics.Select(t => H($"""<option value="{t}">{t}</option>""")))}</select></label>
            <label>Message <textarea name="message" rows="3" maxlength="{MaxLength}" required></textarea></label>
            <button type="submit">Post to the topic</button>
            """), "stack");
        var messages = r.Services.Store.ReadTopicMessages(null, 100);
        var table = messages.Count == 0
            ? H($"""<p class="muted">No messages yet.</p>""")
            : ConsolePages.Table(["id", "topic", "message", "by", "posted"], messages.Select(m => new[]
            {
                ConsolePages.Cell(m.Id), ConsolePages.Cell(m.Topic), H($"<pre>{m.Text}</pre>"), ConsolePages.Cell(m.PostedBy), ConsolePages.Time(m.PostedAt),
            }));
        return H($"""
            <p class="muted">Devices subscribe to the topic of their language: kr, en or cn. Messages are stored per topic for delivery.</p>
            <div class="card">{form}</div><h2>Posted messages</h2>{table}
            """);
    }
}
