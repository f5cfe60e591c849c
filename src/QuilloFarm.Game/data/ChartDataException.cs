namespace QuilloFarm.Game.Data;

/// <summary>
/// A chart (or a table file) holds a row that cannot be read: a column is missing or a cell does not parse.
/// The message names the place, e.g. "KFF_Table_Flower row 4, column NeedTime: 'x' is not an integer".
/// </summary>
public sealed class ChartDataException : FormatException
{
    public ChartDataException(string chart, int row, string? column, string problem)
        : base(Describe(chart, row, column, problem))
    {
        Chart = chart;
        Row = row;
        Column = column;
        Problem = problem;
    }

    public string Chart { get; }

    /// <summary>The row's number as its source counts it (see <see cref="ChartRow.Number"/>); 0 for the chart as a whole.</summary>
    public int Row { get; }

    public string? Column { get; }

    public string Problem { get; }

    private static string Describe(string chart, int row, string? column, string problem)
    {
        var place = row > 0 ? $"{chart} row {row}" : chart;
        if (column != null)
            place += $", column {column}";
        return $"{place}: {problem}";
    }
}
