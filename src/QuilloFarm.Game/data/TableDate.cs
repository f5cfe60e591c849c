using System.Globalization;

namespace QuilloFarm.Game.Data;

/// <summary>
/// Dates of the notice and ranking tables: six numbers (year, month, day, hour, minute, second) separated by any of
/// ".", "/" and ":", e.g. "2021.10.04/10:00:00" or "2021.10.04.10.00.00". Read as wall-clock time, no time zone.
/// </summary>
public static class TableDate
{
    private static readonly char[] Separators = ['.', '/', ':'];

    public static bool TryParse(string text, out DateTime date)
    {
        date = default;
        var pieces = text.Split(Separators);
        if (pieces.Length != 6)
            return false;
        var n = new int[6];
        for (var i = 0; i < 6; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
                return false;
        }
        try
        {
            date = new DateTime(n[0], n[1], n[2], n[3], n[4], n[5], DateTimeKind.Unspecified);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>The date of a cell; a text that is not six numbers making a real date is a data error.</summary>
    public static DateTime Read(ChartCell cell) =>
        TryParse(cell.S, out var date)
            ? date
            : throw cell.Fault($"'{cell.S}' is not a date of six numbers (year.month.day/hour:minute:second)");

    /// <summary>The form the tables are authored in: "yyyy.MM.dd/HH:mm:ss".</summary>
    public static string Format(DateTime date) => date.ToString("yyyy.MM.dd/HH:mm:ss", CultureInfo.InvariantCulture);
}
