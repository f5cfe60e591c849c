/*
 * Gives a player access to their own row of the player table. The account comes from
 * Sessions.Caller, and its GamerInDate goes into each store call, so a row key in the path cannot
 * reach another player's row by itself. Writes pass CheckWrite, then ReadValuesAsync where there
 * is a body, and only then touch the store. They carry no session metadata, so the session filter
 * has the store confirm the session before the handler runs, which is why they can ask the limiter
 * directly.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>The player-data table: read own rows, insert, update by row key, delete. Only the caller's row.</summary>
public static class TableEndpoints
{
    public static void Map(IEndpointRouteBuilder player, ServerCore core)
    {
        player.MapGet("/tables/{table}/rows", (string table, HttpContext ctx) =>
        {
            if (Check(ctx, table, out var account) is { } fail) return fail;
            return Results.Json(TypedCells.Rows(core.Store.ReadRows(account.GamerInDate).Select(TypedCells.Row)));
        });

        player.MapPost("/tables/{table}/rows", async (string table, HttpContext ctx) =>
        {
            if (CheckWrite(ctx, core, table, out var account) is { } fail) return fail;
            // The body is read only after the guards pass, so a refused call costs no parsing.
            var (values, error) = await ReadValuesAsync(ctx, account);
            if (error is not null) return error;
            var inDate = await core.Store.InsertOrMergeRowAsync(account.GamerInDate, values!, core.Time.GetUtcNow());
            return Results.Json(new { inDate }, statusCode: 201);
        });

        player.MapPut("/tables/{table}/rows/{inDate}", async (string table, string inDate, HttpContext ctx) =>
        {
            if (CheckWrite(ctx, core, table, out var account) is { } fail) return fail;
            var (values, error) = await ReadValuesAsync(ctx, account);
            if (error is not null) return error;
            // False from the store is answered as a missing row.
            return await core.Store.UpdateRowAsync(account.GamerInDate, inDate, values!, core.Time.GetUtcNow())
                ? Results.NoContent()
                : RowNotFound();
        });

        player.MapDelete("/tables/{table}/rows/{inDate}", async (string table, string inDate, HttpContext ctx) =>
        {
            if (CheckWrite(ctx, core, table, out var account) is { } fail) return fail;
            if (!await core.Store.DeleteRowAsync(account.GamerInDate, inDate)) return RowNotFound();
            // Runs only after a row was really deleted, so a wrong key leaves the player's ranking
            // entries in place.
            await core.Rankings.RemovePlayerAsync(account.GamerInDate);
            return Results.NoContent();
        });
    }

    public static IResult RowNotFound() => ApiError.Of(404, "RowNotFound", "no such row of yours");

    static IResult? Check(HttpContext ctx, string table, out AccountRecord account)
    {
        account = Sessions.Caller(ctx);
        return table == PlayerTable.Name ? null : ApiError.Of(404, "NoSuchTable", "no such table");
    }

    /// <summary>
    /// The order matters: a wrong table name or maintenance returns before the limiter is asked, so
    /// neither uses up one of the player's attempts. The account is set even when the call is
    /// refused.
    /// </summary>
    static IResult? CheckWrite(HttpContext ctx, ServerCore core, string table, out AccountRecord account)
    {
        if (Check(ctx, table, out account) is { } fail) return fail;
        return Guards.Maintenance(core) ?? Guards.Limit(core.RowWrites, account.GamerInDate);
    }

    static async Task<(Dictionary<ColumnSpec, CellValue>? Values, IResult? Error)> ReadValuesAsync(HttpContext ctx, AccountRecord account)
    {
        var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
        if (error is not null) return (null, error);
        using (doc)
        {
            if (!doc!.RootElement.TryGetProperty("values", out var raw))
                return (null, ApiError.Of(422, "BadValue", "the body has no \"values\""));
            var values = RowValues.Parse(raw, out var why);
            // Parse gives only a text, so its opening words tell an unknown column from a bad
            // value.
            if (values is null) return (null, ApiError.Of(422, why.StartsWith("no column", StringComparison.Ordinal) ? "BadColumn" : "BadValue", why));
            // Done here so that insert and update both get the account's own key and neither
            // handler can forget it.
            PinIdentity(values, account);
            return (values, null);
        }
    }

    // The row's user key is the account's own: a member's login name, "" for a guest, whatever was sent.
    static void PinIdentity(Dictionary<ColumnSpec, CellValue> values, AccountRecord account)
    {
        // Replaces the value only if the column was sent; an update that leaves it out does not
        // gain an extra column.
        var userKey = PlayerTable.Find("UserKey")!;
        if (values.ContainsKey(userKey))
            values[userKey] = CellValue.OfText(account.Kind == AccountKind.Web ? account.LoginId : "");
    }
}
