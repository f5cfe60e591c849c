using System.Text.RegularExpressions;

namespace QuilloFarm.Server.Charts;

/// <summary>
/// Reads a table exported from the authoring spreadsheet into rows of cell texts, line and cell splitting as the
/// game's own table-file reader does it.
/// </summary>
public static partial class TableText
{
    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineBreak();

    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex CellSplit();

    public static List<Dictionary<string, string>> Read(string text)
    {
        var rows = new List<Dictionary<string, string>>();
        var lines = LineBreak().Split(text);
        if (lines.Length < 2) return rows;
        var header = CellSplit().Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = CellSplit().Split(lines[i]);
            if (cells.Length == 0 || cells[0].Length == 0) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var j = 0; j < header.Length && j < cells.Length; j++)
                row[header[j]] = cells[j].Trim('"').Replace("\\", "");
            rows.Add(row);
        }
        return rows;
    }
}
