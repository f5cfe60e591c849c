using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Charts;

/// <summary>Chart contents as the game reads them: "rows" of objects whose every cell holds its text under "S".</summary>
public static class ChartRows
{
    // Texts in Korean and Chinese stay as they are instead of six-byte escapes; the answer is JSON, never HTML.
    static readonly JsonSerializerOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string ToJson(IEnumerable<IReadOnlyDictionary<string, string>> rows)
    {
        var array = new JsonArray();
        foreach (var row in rows)
        {
            var o = new JsonObject();
            foreach (var (column, text) in row) o[column] = new JsonObject { ["S"] = text };
            array.Add(o);
        }
        return new JsonObject { ["rows"] = array }.ToJsonString(Compact);
    }

    public static List<IReadOnlyDictionary<string, string>> FromJson(string json)
    {
        var rows = new List<IReadOnlyDictionary<string, string>>();
        using var doc = JsonDocument.Parse(json);
        foreach (var row in doc.RootElement.GetProperty("rows").EnumerateArray())
        {
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var cell in row.EnumerateObject()) d[cell.Name] = cell.Value.GetProperty("S").GetString() ?? "";
            rows.Add(d);
        }
        return rows;
    }
}
