using QuilloFarm.Server.Push;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// Messages for the push topics the game subscribes to, one per language: posted to the same board the games poll,
/// so a running game that follows the topic shows the message.
/// </summary>
public static class TopicsPage
{
    static string[] Topics => TopicBoard.Topics;
    const int MaxLength = TopicBoard.MaxLength;

    public static void Map(ConsoleRoutes g)
    {
        g.Get("/topics", r => r.Page("Push topics", Body(r)));

        g.PostAsync("/topics", async r =>
        {
            var topic = r.Field("topic");
            var text = r.Field("message").Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
            if (!Topics.Contains(topic)) return r.Page("Push topics", Body(r), 422, "Choose the topic kr, en or cn.", true);
            if (text.Length is 0 or > MaxLength) return r.Page("Push topics", Body(r), 422, $"A message is 1 to {MaxLength} characters.", true);
            var id = await new TopicBoard(r.Core.Store).PostAsync(topic, text, r.Operator, r.Core.Time.GetUtcNow());
            if (id is null) return r.Page("Push topics", Body(r), 422, $"A message is 1 to {MaxLength} characters.", true);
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
        var board = new TopicBoard(r.Core.Store);
        var messages = Topics.SelectMany(t => board.Read(t).Select(m => (Topic: t, Message: m))).OrderByDescending(m => m.Message.Id).Take(100).ToList();
        var table = messages.Count == 0
            ? H($"""<p class="muted">No messages yet.</p>""")
            : ConsolePages.Table(["id", "topic", "message", "by", "posted"], messages.Select(m => new[]
            {
                ConsolePages.Cell(m.Message.Id), ConsolePages.Cell(m.Topic), H($"<pre>{m.Message.Text}</pre>"), ConsolePages.Cell(m.Message.PostedBy), ConsolePages.Time(m.Message.PostedAt),
            }));
        return H($"""
            <p class="muted">Devices subscribe to the topic of their language: kr, en or cn. A running game that follows the topic shows each new message as a notification.</p>
            <div class="card">{form}</div><h2>Posted messages</h2>{table}
            """);
    }
}
