using QuilloFarm.Game.Data;

namespace QuilloFarm.Server.Charts;

/// <summary>
/// Refuses any table the game could not read whole, through the game's own readers, so a chart is never published
/// half-usable.
/// </summary>
public static class ChartCheck
{
    /// <summary>The chart name for "Flower" or "KFF_Table_Flower".</summary>
    public static string Name(string table) => ChartNames.Normalize(table);

    /// <exception cref="ChartException">the first fault, naming chart, line and column</exception>
    public static List<Dictionary<string, string>> ReadTable(string chart, string tableText)
    {
        Throw(Game.Data.ChartValidator.Validate(chart, tableText));
        return CsvReader.Parse(tableText);
    }

    /// <exception cref="ChartException">the first fault, naming chart, row and column</exception>
    public static void CheckRows(string chart, IReadOnlyList<IReadOnlyDictionary<string, string>> rows) =>
        Throw(ChartSchema.Check(chart, rows.Select((r, i) => new ChartRow(chart, i + 1, r)).ToList()));

    static void Throw(IReadOnlyList<ChartDataException> faults)
    {
        if (faults.Count == 0) return;
        var more = faults.Count > 1 ? $" (and {faults.Count - 1} more)" : "";
        throw new ChartException(faults[0].Message + more);
    }
}
