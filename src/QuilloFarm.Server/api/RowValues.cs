/*
 * Checks the columns of a row write against PlayerTable and converts each value by its column's
 * kind. Parse stops at the first fault and returns null with a reason, so a caller never gets part
 * of a row. Convert signals a bad value with null, which Parse words through Describe.
 */
using System.Text.Json;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Turns the "values" object of a row write into checked column values.</summary>
public static class RowValues
{
    /// <summary>Null and a reason when a column is unknown or a value has the wrong type or range.</summary>
    public static Dictionary<ColumnSpec, CellValue>? Parse(JsonElement values, out string error)
    {
        error = "";
        if (values.ValueKind != JsonValueKind.Object)
        {
            error = "\"values\" is not an object";
            return null;
        }
        var result = new Dictionary<ColumnSpec, CellValue>();
        foreach (var p in values.EnumerateObject())
        {
            var col = PlayerTable.Find(p.Name);
            if (col is null)
            {
                // TableEndpoints looks for the opening words "no column" to choose its error code,
                // so rewording this changes the code sent.
                error = $"no column {Quote(p.Name)} in {PlayerTable.Name}";
                return null;
            }
            var value = Convert(col, p.Value);
            if (value is null)
            {
                error = $"column {col.Name}: not a valid {Describe(col)}";
                return null;
            }
            // A column sent twice keeps its last value, though each one had to pass the check.
            result[col] = value.Value;
        }
        return result;
    }

    static CellValue? Convert(ColumnSpec col, JsonElement v)
    {
        switch (col.Kind)
        {
            case ColumnKind.Text:
                if (v.ValueKind != JsonValueKind.String) return null;
                var s = v.GetString()!;
                return s.Length <= col.MaxLength ? CellValue.OfText(s) : null;
            case ColumnKind.Integer:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var i)) return null;
                // Read as 64 bits first, then held to the column's range and to 32 bits:
                // 3000000000 parses but is refused even if the column's Max were higher.
                return i >= col.Min && i <= col.Max && i >= int.MinValue && i <= int.MaxValue ? CellValue.OfInteger(i) : null;
            default:
                // A number such as 1e400 can parse to infinity, which the finite check refuses.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return null;
                return d >= col.Min && d <= col.Max ? CellValue.OfReal(d) : null;
        }
    }

    static string Describe(ColumnSpec col) => col.Kind switch
    {
        ColumnKind.Text => $"string of at most {col.MaxLength} characters",
        ColumnKind.Integer => $"32-bit integer from {col.Min} to {col.Max}",
        _ => $"number of at least {col.Min}",
    };

    // Echoes a refused name without letting it flood the answer.
    static string Quote(string s) => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";
}
