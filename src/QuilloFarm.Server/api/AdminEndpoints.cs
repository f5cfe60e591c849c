/*
 * Turns operator requests into calls on the server core's operations: status, notices, version,
 * charts, suspensions, seasons and ranking reads. Each request passes the group's gate filter
 * first. Handlers that need a JSON object then go through WithBody, which parses it and lends them
 * the root element; the chart upload reads raw text instead, and the ranking read takes no body.
 * Handlers check the shape of the fields and leave deeper rules to the operations, whose
 * ArgumentException and ChartException are turned into 422 or 404 answers.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using QuilloFarm.Server.Charts;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Api;

/// <summary>
/// Operator endpoints under "/admin", behind <see cref="AdminGate"/>. Without a configured key they do not exist.
/// </summary>
public static class AdminEndpoints
{
    /// <summary>
    /// Applies to chart uploads alone (8,388,608 bytes); the other calls keep the limit the server
    /// already has.
    /// </summary>
    const int MaxTableBytes = 8 * 1024 * 1024;

    // Handlers taking only the context carry an explicit Task<IResult> return type: an expression lambda returning a
    // task would otherwise bind as a RequestDelegate and its result would be dropped.
    public static void Map(WebApplication app, ServerCore core)
    {
        var admin = app.MapGroup("/admin");
        // A non-null result from the gate becomes the answer and the handler never runs; null lets
        // the request through. The handlers read the body themselves rather than binding it, so a
        // refused request is turned away before its body is parsed.
        admin.AddEndpointFilter(async (context, next) => AdminGate.Check(context.HttpContext, core) ?? await next(context));

        admin.MapPut("/status", Task<IResult> (HttpContext ctx) => WithBody(ctx, async root =>
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 or 3000000000, so those get the 422 as well.
            if (!root.TryGetProperty("serverStatus", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var status))
                return ApiError.BadInput("\"serverStatus\" is an integer (2 = maintenance)");
            await core.Operations.SetServerStatusAsync(status);
            return Results.NoContent();
        }));

        admin.MapPut("/notice", Task<IResult> (HttpContext ctx) => WithBody(ctx, async root =>
        {
            var contents = root.TryGetProperty("contents", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            // An empty text passes here, which JsonBody.String would have turned into null, so a
            // blank notice can be set.
            if (contents is null || contents.Length > 16 * 1024) return ApiError.BadInput("\"contents\" is a text of at most 16 KiB");
            // Only a literal false switches the notice off. A missing member, 0 or the text
            // "false" all count as true.
            var isUse = !root.TryGetProperty("isUse", out var u) || u.ValueKind != JsonValueKind.False;
            await core.Operations.SetNoticeAsync(isUse, contents);
            return Results.NoContent();
        }));

        // One notice's window: {"startDate": "2027.01.04/10:00:00", "endDate": ..., "textKey": ...}, KST.
        admin.MapPut("/notices/{key}", Task<IResult> (string key, HttpContext ctx) => WithBody(ctx, async root =>
        {
            var startText = JsonBody.String(root, "startDate", 32);
            var endText = JsonBody.String(root, "endDate", 32);
            if (startText is null || endText is null || !Game.Data.TableDate.TryParse(startText, out var start) || !Game.Data.TableDate.TryParse(endText, out var end))
                return ApiError.BadInput("\"startDate\" and \"endDate\" are dates of the form YYYY.MM.DD/HH:MM:SS");
            try
            {
                // The text key is optional: when it is missing, empty, not a text or over 64
                // characters, null is passed on and the call still goes ahead.
                var row = await core.Operations.PublishNoticeWindowAsync(key, start, end, JsonBody.String(root, "textKey", 64));
                return Results.Json(row);
            }
            catch (ArgumentException e)
            {
                return ApiError.BadInput(e.Message);
            }
            catch (ChartException e)
            {
                return ApiError.Of(422, "BadChart", e.Message);
            }
        }));

        admin.MapPut("/version", Task<IResult> (HttpContext ctx) => WithBody(ctx, async root =>
        {
            try
            {
                // Unusable members become empty texts, so the operation's ArgumentException is
                // what refuses them. A type of more than one character, such as "12", also arrives
                // as an empty text.
                await core.Operations.SetVersionAsync(JsonBody.String(root, "version", 64) ?? "", JsonBody.String(root, "type", 1) ?? "");
                return Results.NoContent();
            }
            catch (ArgumentException e)
            {
                return ApiError.BadInput(e.Message);
            }
        }));

        admin.MapPut("/charts/{name}", async (string name, HttpContext ctx) =>
        {
            // Must come before the first read of the body, since the limit becomes read-only once
            // reading starts. Where the feature is absent or already read-only, the existing limit
            // stays in force.
            if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxTableBytes;
            var (text, error) = await JsonBody.ReadTextAsync(ctx);
            if (error is not null) return error;
            try
            {
                // The text has only been checked as UTF-8 so far; a ChartException from publishing
                // is what reports unacceptable contents. It is non-null here because the error was
                // null.
                var id = await core.Operations.PublishChartAsync(name, text!);
                return Results.Json(new { chartName = name, selectedChartFileId = id });
            }
            catch (ChartException e)
            {
                return ApiError.Of(422, "BadChart", e.Message);
            }
        });

        admin.MapPost("/accounts/suspend", Task<IResult> (HttpContext ctx) => Suspend(ctx, core, true));
        admin.MapPost("/accounts/unsuspend", Task<IResult> (HttpContext ctx) => Suspend(ctx, core, false));

        admin.MapPost("/season", Task<IResult> (HttpContext ctx) => WithBody(ctx, async root =>
        {
            // A missing start gives null, which TryParseExact answers with false rather than an
            // exception. The pattern wants two-digit months and days, so "2027-1-4" is refused and
            // "2027-01-04" passes.
            if (!DateOnly.TryParseExact(JsonBody.String(root, "start", 10), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                return ApiError.BadInput("\"start\" is a date yyyy-MM-dd");
            IReadOnlyList<Storage.RankingDef> defs;
            try
            {
                defs = await core.Operations.StartSeasonAsync(day);
            }
            catch (ArgumentException e)
            {
                return ApiError.BadInput(e.Message);
            }
            return Results.Json(new { season = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), rankings = defs.Select(d => new { d.Title, d.Uuid }) });
        }));

        admin.MapGet("/rankings/{number:int}/top", async (int number, int? count) =>
        {
            try
            {
                // A missing count means 10, and others are pulled into 1 to 1000: 0 becomes 1 and
                // 5000 becomes 1000, with no error for either.
                return Results.Json(await core.Operations.TopAsync(number, Math.Clamp(count ?? 10, 1, 1000)));
            }
            catch (ArgumentException e)
            {
                return ApiError.Of(404, "NoSuchRanking", e.Message);
            }
        });
    }

    static Task<IResult> Suspend(HttpContext ctx, ServerCore core, bool suspended) => WithBody(ctx, async root =>
    {
        var id = JsonBody.String(root, "id");
        if (id is null) return ApiError.BadInput("\"id\" is the account's login name");
        // The operation returns false when it finds no account of that name, which becomes the
        // 404.
        return await core.Operations.SetSuspendedAsync(id, suspended) ? Results.NoContent() : ApiError.Of(404, "NoSuchAccount", "no such account");
    });

    /// <summary>
    /// Shared front of the JSON handlers: a body that fails to parse is answered here and the
    /// handler is not called, so handlers can count on a JSON object.
    /// </summary>
    static async Task<IResult> WithBody(HttpContext ctx, Func<JsonElement, Task<IResult>> handle)
    {
        var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
        if (error is not null) return error;
        // The await must stay inside the using. Returning the task directly would dispose the
        // document while the handler was still reading from it. For the same reason a handler must
        // not keep a JsonElement beyond its own run.
        using (doc) return await handle(doc!.RootElement);
    }
}
