using System.Text.Json;

namespace QuilloFarm.Game.Data;

/// <summary>
/// One row of a chart: cells named after the columns. Rows come from the service's chart answers (every cell an
/// object holding its text under "S") or from a table file read by <see cref="CsvReader"/>.
/// </summary>
public sealed class ChartRow
{
    private readonly IReadOnlyDictionary<string, string> _cells;

    public ChartRow(string chart, int number, IReadOnlyDictionary<string, string> cells)
    {
        Chart = chart;
        Number = number;
        _cells = cells;
    }

    public string Chart { get; }

    /// <summary>
    /// The row's number as its source counts it: 1 for the first row of a chart answer; for a table file, the line
    /// of the file (the header being line 1), so an author can go straight to it.
    /// </summary>
    public int Number { get; }

    public IEnumerable<string> Columns => _cells.Keys;

    public bool Has(string column) => _cells.ContainsKey(column);

    /// <summary>The cell of a column; a missing column is a data error.</summary>
    public ChartCell this[string column] =>
        _cells.TryGetValue(column, out var text)
            ? new ChartCell(Chart, Number, column, text)
            : throw new ChartDataException(Chart, Number, column, "the column is missing");

    /// <summary>
    /// Reads the service's typed-cell form of one row: every member is an object whose text is under "S".
    /// A member without a text "S" is a data error.
    /// </summary>
    public static ChartRow FromJson(string chart, int number, JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object)
            throw new ChartDataException(chart, number, null, "the row is not an object");
        var cells = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in row.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Object
                || !member.Value.TryGetProperty("S", out var s)
                || s.ValueKind != JsonValueKind.String)
                throw new ChartDataException(chart, number, member.Name, "the cell has no text under \"S\"");
            cells[member.Name] = s.GetString()!;
        }
        return new ChartRow(chart, number, cells);
    }

    /// <summary>The rows of a chart-contents answer ({"rows": [...]}), numbered from 1.</summary>
    public static IReadOnlyList<ChartRow> ListFromJson(string chart, JsonElement answer)
    {
        if (answer.ValueKind != JsonValueKind.Object
            || !answer.TryGetProperty("rows", out var rows)
            || rows.ValueKind != JsonValueKind.Array)
            throw new ChartDataException(chart, 0, null, "the answer has no \"rows\" list");
        var list = new List<ChartRow>(rows.GetArrayLength());
        var number = 1;
        foreach (var row in rows.EnumerateArray())
            list.Add(FromJson(chart, number++, row));
        return list;
    }

    /// <summary>The service's typed-cell form of this row: every cell as {"S": text}.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (column, text) in _cells)
        {
            writer.WritePropertyName(column);
            writer.WriteStartObject();
            writer.WriteString("S", text);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }
}
