using System.Text;
using System.Text.RegularExpressions;

namespace QuilloFarm.Game.Data;

/// <summary>
/// Turns a table exported from the authoring spreadsheet into rows: a header line of column names, then one line per
/// row, cells split at commas outside double quotes. Cells cannot hold line breaks; texts write them as "&lt;&gt;".
/// </summary>
public static partial class CsvReader
{
    private const string DownloadFolderPart = "Assets/Editor Default Resources/DataFiles/";

    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineSplit();

    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex CellSplit();

    /// <summary>
    /// Reads a table file. With <see cref="DataMgr.isUseDownloadData"/> set, the file is looked for under the app's
    /// data folder instead of the authoring folder.
    /// </summary>
    public static List<Dictionary<string, string>> Read(string file, Encoding encoding)
    {
        if (DataMgr.hasInstance && DataMgr.instance.isUseDownloadData)
            file = Path.Combine(DataMgr.instance.persistentDataPath, file.Replace(DownloadFolderPart, ""));
        return Parse(File.ReadAllText(file, encoding));
    }

    /// <summary>Reads a table built into the game, e.g. "KFF_Table_Flower" (the authored tables of content/tables).</summary>
    public static List<Dictionary<string, string>> ReadFromResources(string file) => Parse(ResourceText(file));

    /// <summary>The text of a table built into the game; see <see cref="ReadFromResources"/>.</summary>
    public static string ResourceText(string file)
    {
        var name = ResourcePrefix + Path.GetFileNameWithoutExtension(file) + ".csv";
        using var stream = typeof(CsvReader).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"no built-in table '{file}'", name);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Names of the tables built into the game, without extension.</summary>
    public static IEnumerable<string> ResourceTables() =>
        typeof(CsvReader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".csv", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..^".csv".Length]);

    private const string ResourcePrefix = "QuilloFarm.Game.content.tables.";

    /// <summary>Rows of a table file's text, each a map from column name to cell text.</summary>
    public static List<Dictionary<string, string>> Parse(string text) =>
        Lines(text).Select(l => l.Cells).ToList();

    /// <summary>Rows of a table file's text as chart rows numbered by their line in the file.</summary>
    public static List<ChartRow> ParseRows(string chart, string text) =>
        Lines(text).Select(l => new ChartRow(chart, l.Line, l.Cells)).ToList();

    private static IEnumerable<(int Line, Dictionary<string, string> Cells)> Lines(string text)
    {
        var lines = LineSplit().Split(text);
        if (lines.Length < 2)
            yield break;
        var header = CellSplit().Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = CellSplit().Split(lines[i]);
            if (cells.Length == 0 || cells[0].Length == 0)
                continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            var count = Math.Min(header.Length, cells.Length);
            for (var j = 0; j < count; j++)
                row[header[j]] = Clean(cells[j]);
            yield return (i + 1, row);
        }
    }

    private static string Clean(string cell) => cell.Trim('"').Replace("\\", "");
}
