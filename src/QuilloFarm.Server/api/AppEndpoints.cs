/*
 * Answers the game's start-up questions from stored application state, with a default wherever
 * nothing has been stored, and takes in its log entries. The state calls are mapped on the
 * application itself, while the log call is mapped on the player route builder and works for the
 * account that Sessions.Caller returns.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Operator;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Api;

/// <summary>Client initialisation, latest version, server status, temporary notice and server time.</summary>
public static class AppEndpoints
{
    public static void Map(WebApplication app, IEndpointRouteBuilder player, ServerCore core)
    {
        app.MapPost("/v1/client/init", async (HttpContext ctx) =>
        {
            var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
            if (error is not null) return error;
            using (doc)
            {
                var appId = JsonBody.String(doc!.RootElement, "appId") ?? "";
                // An empty AppId setting turns the check off. With one configured, a missing or
                // overlong appId becomes an empty text and is refused.
                if (core.Settings.AppId.Length > 0 && !Tokens.SecretEquals(appId, core.Settings.AppId))
                    return ApiError.Of(403, "UnknownApp", "unknown app");
                return Results.Json(new { });
            }
        });

        app.MapGet("/v1/app/version", () => Results.Json(new
        {
            version = core.Store.GetState(AppStateKeys.Version) ?? core.Settings.DefaultLatestVersion,
            type = core.Store.GetState(AppStateKeys.VersionType) ?? "1",
        }));

        // A status that was never stored, or is not an integer, reads as 0.
        app.MapGet("/v1/app/status", () => Results.Json(new
        {
            serverStatus = int.TryParse(core.Store.GetState(AppStateKeys.ServerStatus), out var s) ? s : 0,
        }));

        // The notice counts as in use unless "false" is stored, so with nothing stored the game is
        // given the default notice as active.
        app.MapGet("/v1/app/temp-notice", () => Results.Json(new
        {
            isUse = core.Store.GetState(AppStateKeys.NoticeIsUse) != "false",
            contents = core.Store.GetState(AppStateKeys.NoticeContents) ?? AppStateKeys.DefaultNotice,
        }));

        // T and Z are quoted to be written literally, and the fraction always has three digits, as
        // in "2027-01-04T01:00:00.000Z".
        app.MapGet("/v1/time", () => Results.Json(new
        {
            utcTime = core.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        }));

        player.MapPost("/logs", async (HttpContext ctx) =>
        {
            var account = Sessions.Caller(ctx);
            // Both refusals come before the body is read, and during maintenance the limiter is
            // not consulted at all.
            if ((Guards.Maintenance(core) ?? await Guards.LimitAsync(core.LogsPerAccount, account.GamerInDate)) is { } refused) return refused;
            var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
            if (error is not null) return error;
            using (doc)
            {
                var root = doc!.RootElement;
                var category = JsonBody.String(root, "category", 64);
                // The category decides the single field name accepted below; the lookup is
                // case-sensitive, so "playlog" is unknown.
                if (category is null || !GameLogs.Fields.TryGetValue(category, out var field))
                    return ApiError.BadInput("unknown log category");
                // Exactly one member, and it must be the category's field: for PlayLog,
                // {"Achieve_Lv": "12"} passes, while the number 12, an extra member or the same
                // name given twice is refused.
                if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object ||
                    values.EnumerateObject().Count() != 1 || JsonBody.String(values, field, 128) is not { } value)
                    return ApiError.BadInput($"a {category} log holds one text of at most 128 characters under \"{field}\"");
                // The stored JSON is rebuilt from the checked field and value instead of copying
                // what the client sent.
                await core.Store.InsertLogAsync(account.GamerInDate, category, JsonSerializer.Serialize(new Dictionary<string, string> { [field] = value }),
                    core.Time.GetUtcNow());
                return Results.NoContent();
            }
        });
    }
}
