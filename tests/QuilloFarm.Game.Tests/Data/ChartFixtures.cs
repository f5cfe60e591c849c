/*
 * Builds small inputs for the chart tests: single rows and cells made directly, city tables as CSV
 * text, and the authored flower table with one cell swapped. Cell fixes the chart, row and column
 * so that tests can compare whole error messages.
 */
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

/// <summary>Small hand-made charts for the reader tests.</summary>
internal static class ChartFixtures
{
    public static ChartRow Row(string chart, params (string Column, string Text)[] cells) =>
        new(chart, 1, cells.ToDictionary(c => c.Column, c => c.Text));

    public static ChartCell Cell(string text) => new("KFF_Table_Test", 3, "Col", text);

    public static string CityCsv(params string[] lines) => "No,key,NeedLevel,TextId_Name\n" + string.Join("\n", lines) + "\n";

    /// <summary>The authored flower table with one cell of one row replaced.</summary>
    public static string FlowerCsvWith(int flowerNo, string column, string text)
    {
        var lines = CsvReader.ResourceText(ChartNames.Flower).Split("\r\n");
        var header = lines[0].Split(',');
        // An unknown column gives -1, so the write to cells[col] throws for the matching row
        // instead of quietly testing an unchanged table.
        var col = Array.IndexOf(header, column);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            if (cells[0] == flowerNo.ToString(CultureInfo.InvariantCulture))
            {
                cells[col] = text;
                lines[i] = string.Join(',', cells);
            }
        }
        return string.Join("\r\n", lines);
    }
}
