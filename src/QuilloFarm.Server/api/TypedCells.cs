using System.Globalization;
using System.Text.Json.Nodes;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Answers in the service's typed-cell form: {"S": text} for strings, {"N": text} for numbers.</summary>
public static class TypedCells
{
    public static JsonObject S(string text) => new() { ["S"] = text };
    public static JsonObject N(long n) => new() { ["N"] = n.ToString(CultureInfo.InvariantCulture) };

    public static JsonObject Row(PlayerRow row)
    {
        var o = new JsonObject { ["inDate"] = S(row.InDate) };
        foreach (var (name, value) in row.Values)
            o[name] = value.Kind == ColumnKind.Text ? S(value.WireText) : new JsonObject { ["N"] = value.WireText };
        return o;
    }

    public static JsonObject Entry(RankedEntry e) => new()
    {
        ["gamerInDate"] = S(e.GamerInDate),
        ["rank"] = N(e.Rank),
        ["score"] = N(e.Score),
        ["RankInfo"] = S(e.RankInfo),
    };

    public static JsonObject Rows(IEnumerable<JsonObject> rows) => new() { ["rows"] = new JsonArray(rows.ToArray<JsonNode>()) };
}
