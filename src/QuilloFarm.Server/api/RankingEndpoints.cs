/*
 * Answers ranking reads and takes score writes, each handler first turning the uuid into a ranking
 * through FindAsync or IndexAsync and then asking that ranking's index or the ranking service. Own
 * rank and score update carry session metadata, so on a cluster Sessions may start them with the
 * caller's cached session still unchecked. They must then settle that check themselves, through
 * TakeMark or LimitAndReadAsync, before they reveal or apply anything that depends on the session.
 * Rows go out in the cell form of TypedCells.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>User rankings: list, own rank, rank pages and score update. "428" means no such ranking.</summary>
public static class RankingEndpoints
{
    /// <summary>
    /// Upper end of the clamp on "limit": a call asking for 500 rows gets at most 50.
    /// </summary>
    const int MaxPage = 50;

    public static void Map(IEndpointRouteBuilder player, ServerCore core)
    {
        player.MapGet("/rankings", async () =>
        {
            return Results.Json(TypedCells.Rows((await core.Store.ListRankingsAsync(activeOnly: true))
                .Select(r => new JsonObject { ["title"] = TypedCells.S(r.Title), ["uuid"] = TypedCells.S(r.Uuid) })));
        });

        player.MapGet("/rankings/me", async (HttpContext ctx, string? uuid) =>
        {
            // Two steps are nested here: the outer await only finds the ranking, so an unknown
            // uuid is refused before the index load itself is awaited.
            if (await IndexAsync(core, uuid) is not { } loading) return NoSuchRanking();
            var index = await loading;
            RankedEntry? entry;
            // On a cluster, a cached session's revocation mark goes in the rank script: one Redis call.
            if (index is RedisRankingIndex shared && Sessions.TakeMark(ctx, core) is { } mark)
            {
                // The script brings back the entry and the mark together. If the mark is set, that
                // entry is dropped and the store decides on the session.
                var (marked, found) = await shared.FindUnlessMarkedAsync(Sessions.Caller(ctx).GamerInDate, mark.Key);
                // No refusal means the store still holds the session live. The entry is then read
                // again on its own, for the account the store has just returned.
                if (marked && await Sessions.MarkedAsync(ctx, core, mark.Hash) is { } refused) return refused;
                entry = marked ? await index.FindAsync(Sessions.Caller(ctx).GamerInDate) : found;
            }
            else entry = await index.FindAsync(Sessions.Caller(ctx).GamerInDate);
            // 404 says the ranking exists but the caller has no entry in it, whereas an unknown
            // ranking gets 428.
            if (entry is null) return ApiError.Of(404, "NoEntry", "no entry in this ranking");
            return Results.Bytes(TypedCells.EntryRowBytes(entry), "application/json; charset=utf-8");
        }).WithMetadata(Sessions.CheckedInScript.Instance);

        player.MapGet("/rankings/entries", async (string? uuid, string? limit, string? offset) =>
        {
            if (await IndexAsync(core, uuid) is not { } loading) return NoSuchRanking();
            // Clamped rather than refused: a refusal would end in the game's restart message.
            var take = Math.Clamp(ParseOr(limit, 10), 1, MaxPage);
            // A negative offset starts at the first row, as does one that is missing or not a
            // number.
            var skip = Math.Max(0, ParseOr(offset, 0));
            var index = await loading;
            var answer = TypedCells.Rows((await index.PageAsync(skip, take)).Select(TypedCells.Entry));
            // Asked of the index, not counted from the page, so a page of 10 rows can carry a much
            // larger total.
            answer["totalCount"] = await index.CountAsync();
            return Results.Json(answer);
        });

        player.MapPut("/rankings/score", async (HttpContext ctx, string? uuid) =>
        {
            var account = Sessions.Caller(ctx);
            // Refusals up to the limiter apply nothing and cost no attempt. If the session was
            // still unchecked, the filter confirms it after the handler returns.
            if (account.Kind != AccountKind.Web) return ApiError.Of(403, "GuestNotAllowed", "only site members take part in the rankings");
            if (Guards.Maintenance(core) is { } closed) return closed;
            // A missing ranking is not refused yet: the limiter runs first, so calls with made-up
            // uuids count as attempts too.
            var ranking = await FindAsync(core, uuid);
            // On a cluster the player's entry is read in the limiter's script, so the writer need not ask for it.
            var shared = ranking is null ? null : core.Rankings.IndexOfAsync(ranking) is { IsCompletedSuccessfully: true } index ? index.Result as RedisRankingIndex : null;
            // Taken before the entry is read and handed on with it, so the pair never dates from
            // after the read it describes.
            var (mark, ticks) = core.Rankings.BeginHeldRead();
            var (refused, read) = await Sessions.LimitAndReadAsync(ctx, core, core.Submissions, account.GamerInDate, shared?.EntryFields(account.GamerInDate));
            if (refused is not null) return refused;
            if (ranking is null) return ApiError.Of(404, "NoSuchRanking", "no such ranking");
            var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
            if (error is not null) return error;
            ScoreWrite write;
            // The write is put together inside this block because the document's elements cannot
            // be read once it is disposed.
            using (doc)
            {
                var root = doc!.RootElement;
                // Checked apart from the name, so that a number or null here is answered as
                // malformed and not as an unknown table.
                if (root.TryGetProperty("table", out var t) && t.ValueKind != JsonValueKind.String)
                    return ApiError.Malformed("\"table\" is a text");
                if (!JsonBody.AbsentOrEquals(root, "table", PlayerTable.Name)) return ApiError.Of(404, "NoSuchTable", "no such table");
                var inDate = JsonBody.String(root, "inDate");
                if (inDate is null) return ApiError.Of(422, "BadValue", "\"inDate\" is missing");
                if (!root.TryGetProperty("values", out var raw)) return ApiError.Of(422, "BadValue", "the body has no \"values\"");
                var values = RowValues.Parse(raw, out var why);
                if (values is null) return ApiError.Of(422, "BadValue", why);
                var scoreColumn = PlayerTable.Find(ranking.ScoreColumn)!;
                var rankInfoColumn = PlayerTable.Find("RankInfo")!;
                // Two entries with both names found leave no room for a third column. Parse keeps
                // one value per column, so a name sent twice still counts once.
                if (values.Count != 2 || !values.TryGetValue(scoreColumn, out var score) || !values.TryGetValue(rankInfoColumn, out var info))
                    return ApiError.Of(422, "BadColumn", $"a score update of {ranking.Title} writes exactly \"{ranking.ScoreColumn}\" and \"RankInfo\"");
                if (score.Integer < 0) return ApiError.Of(422, "BadValue", "a score is not negative");
                if (RankInfoText.Problem(info.Text!) is { } problem) return ApiError.Of(422, "BadValue", problem);
                write = new ScoreWrite(account.GamerInDate, inDate, ranking, score.Integer, info.Text!, core.Time.GetUtcNow());
            }
            // Null when the limiter's script did not read the entry, as on a single server;
            // SubmitAsync then works without a held one.
            RankingService.HeldRead? held = read is null ? null : new(RedisRankingIndex.EntryOf(account.GamerInDate, read), mark, ticks);
            // The last arm takes every outcome not listed above it, so a new ScoreOutcome would be
            // answered as "ScoreTooHigh" until it gets an arm of its own.
            return await core.Rankings.SubmitAsync(write, held) switch
            {
                ScoreOutcome.Written => Results.NoContent(),
                ScoreOutcome.RowNotFound => TableEndpoints.RowNotFound(),
                ScoreOutcome.NotOpenYet => ApiError.Of(403, "RankingNotOpen", "this ranking has not begun"),
                ScoreOutcome.Closed => ApiError.Of(403, "RankingClosed", "this ranking has ended"),
                _ => ApiError.Of(422, "ScoreTooHigh", "the score rose faster than the game allows"),
            };
        }).WithMetadata(Sessions.CheckedWithLimit.Instance);
    }

    static async ValueTask<Task<IRankingIndex>?> IndexAsync(ServerCore core, string? uuid) =>
        await FindAsync(core, uuid) is { } ranking ? core.Rankings.ReadableIndexAsync(ranking) : null;

    /// <summary>
    /// An empty uuid or one over 64 characters counts as not found without asking the ranking
    /// service; 64 itself still goes through.
    /// </summary>
    static ValueTask<RankingDef?> FindAsync(ServerCore core, string? uuid) =>
        string.IsNullOrEmpty(uuid) || uuid.Length > 64 ? new((RankingDef?)null) : core.Rankings.FindAsync(uuid);

    static IResult NoSuchRanking() => ApiError.Of(428, "NoSuchRanking", "no such ranking");

    /// <summary>
    /// Text that does not fit an int also yields the fallback: a limit of "99999999999" gives 10,
    /// not 50, while "-5" parses and is then clamped to 1.
    /// </summary>
    static int ParseOr(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
