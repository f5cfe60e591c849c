/*
 * Lets players list the charts with their selected file ids and then fetch a file's contents by
 * such an id.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Api;

/// <summary>Chart list and chart contents by file id.</summary>
public static class ChartEndpoints
{
    public static void Map(IEndpointRouteBuilder player, ServerCore core)
    {
        player.MapGet("/charts", () =>
        {
            return Results.Json(TypedCells.Rows(core.Store.ListCharts().Select(c => new JsonObject
            {
                ["chartName"] = TypedCells.S(c.Name),
                ["selectedChartFileId"] = TypedCells.N(c.SelectedFileId),
            })));
        });

        player.MapGet("/charts/files/{fileId}", (string fileId) =>
        {
            // NumberStyles.None accepts digits only, so "-1", "+5" or " 5" never reaches the store
            // and ends in the same 404 as an unknown id.
            var json = long.TryParse(fileId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? core.Store.ReadChartFile(id) : null;
            // The stored text is sent as it stands, without being parsed or serialised again.
            return json is null
                ? ApiError.Of(404, "NoSuchFile", "no such chart file")
                : Results.Text(json, "application/json; charset=utf-8");
        });
    }
}
