using System.Globalization;

namespace QuilloFarm.Server.Charts;

/// <summary>
/// Checks a table the way the game will read it: every row holds every column of its record and every cell parses
/// with its reader. A chart the game cannot read whole is never published.
/// </summary>
public static class ChartValidator
{
    static readonly char[] DateSeparators = ['.', '/', ':'];

    /// <exception cref="ChartException">the first fault found, with chart, row and column</exception>
    public static void Validate(string chartName, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        if (!ChartSchemas.All.TryGetValue(chartName, out var columns))
            throw new ChartException($"{chartName}: not a chart the game reads");
        for (var i = 0; i < rows.Count; i++)
        {
            foreach (var (column, type) in columns)
            {
                if (!rows[i].TryGetValue(column, out var text))
                    throw new ChartException($"{chartName} row {i + 1}, column {column}: missing");
                var fault = Check(type, text);
                if (fault is not null)
                    throw new ChartException($"{chartName} row {i + 1}, column {column}: '{text}' {fault}");
            }
        }
    }

    static string? Check(CellType type, string text) => type switch
    {
        CellType.Int => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? null : "is not an integer",
        CellType.Float => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? null : "is not a number",
        CellType.Bool => text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("false", StringComparison.OrdinalIgnoreCase)
            ? null : "is not True or False",
        CellType.Date => TryParseDate(text, out _) ? null : "is not a date of six numbers",
        _ => null,
    };

    public static bool TryParseDate(string text, out DateTime value)
    {
        value = default;
        var parts = text.Split(DateSeparators);
        if (parts.Length != 6) return false;
        var n = new int[6];
        for (var i = 0; i < 6; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return false;
        try
        {
            value = new DateTime(n[0], n[1], n[2], n[3], n[4], n[5], DateTimeKind.Unspecified);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    public static string FormatDate(DateTime value) =>
        value.ToString("yyyy.MM.dd/HH:mm:ss", CultureInfo.InvariantCulture);
}
