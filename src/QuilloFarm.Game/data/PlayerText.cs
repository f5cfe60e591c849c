using System.Globalization;

namespace QuilloFarm.Game.Data;

/// <summary>
/// The compound texts the player's lists travel in (columns of the saved row, and the tutorial setting). Readers
/// parse the whole text before anything is applied and refuse it with a <see cref="PlayerDataException"/> naming
/// the entry and part at fault.
/// </summary>
public static class PlayerText
{
    private const string DateFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>"idx|status|flowerNum|seedDate|waterDate" per field, joined by ","; an absent date is "0".</summary>
    public static string FormatFields(IEnumerable<FieldInfo> fields) =>
        string.Join(",", fields.Select(f => string.Join("|",
            Number(f.idx), Number((int)f.status), Number(f.flowerNum), Date(f.seedDate), Date(f.waterDate))));

    /// <summary>New, unbound field records of a "FieldInfo" text; none for the empty text.</summary>
    public static List<FieldInfo> ParseFields(string text)
    {
        var fields = new List<FieldInfo>();
        if (text.Length == 0)
            return fields;
        var entries = text.Split(',');
        for (var i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split('|');
            if (parts.Length != 5)
                throw Fault("FieldInfo", i, entries[i], $"has {parts.Length} parts, not 5");
            fields.Add(new FieldInfo(
                ParseInt("FieldInfo", i, entries[i], "idx", parts[0]),
                ParseStatus(i, entries[i], parts[1]),
                ParseInt("FieldInfo", i, entries[i], "flowerNum", parts[2]),
                ParseDate(i, entries[i], "seedDate", parts[3]),
                ParseDate(i, entries[i], "waterDate", parts[4])));
        }
        return fields;
    }

    /// <summary>Numbers in decimal joined by ","; the empty list gives "".</summary>
    public static string FormatNumbers(IEnumerable<int> numbers) => string.Join(",", numbers.Select(Number));

    /// <summary>The numbers of a ","-separated text ("7" is one number); the empty text gives none.</summary>
    public static List<int> ParseNumbers(string column, string text)
    {
        var numbers = new List<int>();
        if (text.Length == 0)
            return numbers;
        var pieces = text.Split(',');
        for (var i = 0; i < pieces.Length; i++)
            numbers.Add(ParseInt(column, i, pieces[i], "number", pieces[i]));
        return numbers;
    }

    /// <summary>"key|count" for every collection item in table order, joined by ",".</summary>
    public static string FormatCollection(IEnumerable<CollectionItemInfo> items) =>
        string.Join(",", items.Select(c => c.key + "|" + Number(c.count)));

    public static List<(string Key, int Count)> ParseCollection(string text)
    {
        var counts = new List<(string, int)>();
        if (text.Length == 0)
            return counts;
        var entries = text.Split(',');
        for (var i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split('|');
            if (parts.Length != 2)
                throw Fault("CollectionItem", i, entries[i], $"has {parts.Length} parts, not 2");
            counts.Add((parts[0], ParseInt("CollectionItem", i, entries[i], "count", parts[1])));
        }
        return counts;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Date(DateTime? date) => date?.ToString(DateFormat, CultureInfo.InvariantCulture) ?? "0";

    private static int ParseInt(string column, int entry, string entryText, string part, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Fault(column, entry, entryText, $"{part} '{text}' is not an integer");

    // A status no field can be in would leave the field blank and deaf to touches for good.
    private static FieldStatus ParseStatus(int entry, string entryText, string text)
    {
        var status = (FieldStatus)ParseInt("FieldInfo", entry, entryText, "status", text);
        return Enum.IsDefined(status) ? status : throw Fault("FieldInfo", entry, entryText, $"status '{text}' is not a field status 0 to 8");
    }

    private static DateTime? ParseDate(int entry, string entryText, string part, string text)
    {
        if (text == "0")
            return null;
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
            return exact;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
        throw Fault("FieldInfo", entry, entryText, $"{part} '{text}' is not a date");
    }

    private static PlayerDataException Fault(string column, int entry, string entryText, string problem) =>
        new(column, $"entry {entry + 1} '{entryText}' {problem}");
}
