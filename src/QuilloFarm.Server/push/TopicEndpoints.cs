using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Push;

/// <summary>
/// Push topics without a push service: the operator posts a message to a language topic, and a running game
/// subscribed to the topic long-polls for the messages after the last one it has seen.
/// </summary>
public static class TopicEndpoints
{
    /// <summary>The longest a poll is held open before it answers with no message.</summary>
    public const int MaxWaitSeconds = 25;

    static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(250);

    public static void Map(WebApplication app, IEndpointRouteBuilder player, ServerCore core)
    {
        var board = new TopicBoard(core.Store);

        var admin = app.MapGroup("/admin/topics");
        admin.AddEndpointFilter(async (context, next) => AdminGate.Check(context.HttpContext, core) ?? await next(context));
        admin.MapPost("/{topic}", async (string topic, HttpContext ctx) =>
        {
            if (!TopicBoard.Topics.Contains(topic)) return ApiError.Of(404, "NoSuchTopic", "the topics are kr, en and cn");
            var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
            if (error is not null) return error;
            using (doc)
            {
                var id = await board.PostAsync(topic, JsonBody.String(doc!.RootElement, "message"), "admin", core.Settings.Time.GetUtcNow());
                return id is null ? ApiError.BadInput($"\"message\" is 1 to {TopicBoard.MaxLength} characters") : Results.Json(new { id });
            }
        });

        // after: the last message id the game has seen; without it the answer only names the latest id, so a game
        // that subscribes now is not shown the old messages.
        player.MapGet("/push/topics/{topic}", async (string topic, long? after, int? wait, HttpContext ctx) =>
        {
            if (!TopicBoard.Topics.Contains(topic)) return ApiError.Of(404, "NoSuchTopic", "the topics are kr, en and cn");
            var latest = board.LatestId(topic);
            if (after is not { } seen) return Results.Json(new { last = latest, messages = Array.Empty<object>() });
            var until = DateTime.UtcNow.AddSeconds(Math.Clamp(wait ?? 0, 0, MaxWaitSeconds));
            while (latest <= seen && DateTime.UtcNow < until && !ctx.RequestAborted.IsCancellationRequested)
            {
                try { await Task.Delay(PollStep, ctx.RequestAborted); }
                catch (OperationCanceledException) { break; }
                latest = board.LatestId(topic);
            }
            var fresh = latest <= seen ? [] : board.Read(topic).Where(m => m.Id > seen).ToList();
            return Results.Json(new
            {
                last = Math.Max(seen, latest),
                messages = fresh.Select(m => new { id = m.Id, message = m.Text }),
            });
        });
    }
}
