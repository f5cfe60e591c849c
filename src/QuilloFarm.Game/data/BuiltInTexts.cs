namespace QuilloFarm.Game.Data;

/// <summary>The text table built into the game, for labels shown before the chart arrives and keys an older chart lacks.</summary>
public static class BuiltInTexts
{
    private static readonly Lazy<Dictionary<string, LocalTextInfo>> Table = new(() =>
        ChartSchema.Build(ChartNames.Text, CsvReader.ParseRows(ChartNames.Text, CsvReader.ResourceText(ChartNames.Text)))
            .Cast<LocalTextInfo>()
            .GroupBy(t => t.key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal));

    public static LocalTextInfo? Find(string key) => Table.Value.GetValueOrDefault(key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; the key itself when the table has none.</summary>
    public static string Get(string key, string language) => Find(key) is { } text ? In(text, language) : key;

    /// <summary>A text in one language: "kr", "cn", else English.</summary>
    public static string In(LocalTextInfo text, string language) => language switch
    {
        LanguageCode.Korean => text.kr,
        LanguageCode.Chinese => text.cn,
        _ => text.en,
    };
}
