namespace QuilloFarm.Game.Data;

/// <summary>
/// Checks a table file before it is published as a chart: the game refuses a chart with any unreadable row, so the
/// server should refuse the upload. Needs nothing but the text.
/// </summary>
public static class ChartValidator
{
    /// <summary>
    /// The faults of a table file's text for the named table ("Flower" or "KFF_Table_Flower"): an unknown table,
    /// a missing column, a cell that does not parse. Rows are numbered by their line in the file (the header is 1).
    /// Empty when the game would accept the chart.
    /// </summary>
    public static IReadOnlyList<ChartDataException> Validate(string tableName, string csvText)
    {
        var chart = ChartNames.Normalize(tableName);
        if (!ChartSchema.IsKnown(chart))
            return [new ChartDataException(chart, 0, null, "there is no such chart")];
        return ChartSchema.Check(chart, CsvReader.ParseRows(chart, csvText));
    }
}
