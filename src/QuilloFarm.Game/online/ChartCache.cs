using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The device's copies of the charts: one encrypted file "{data folder}/{key}.b" per chart, and a stored setting
/// named after the chart holding the file id of that copy. The id is stored only after the file is written.
/// </summary>
public static class ChartCache
{
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        [ChartNames.RakingPopup] = "KTRP",
        [ChartNames.Level] = "KTL",
        [ChartNames.Ranking] = "KTRT",
        [ChartNames.CollectionItem] = "KTCI",
        [ChartNames.Customer] = "KTC",
        [ChartNames.Thumbnail] = "KTTH",
        [ChartNames.Flower] = "KTF",
        [ChartNames.BadWords] = "KTBW",
        [ChartNames.PrizeLink] = "KTPL",
        [ChartNames.Collection] = "KTCO",
        [ChartNames.Text] = "KTT",
        [ChartNames.Fountain] = "KTFT",
        [ChartNames.City] = "KTCT",
        [ChartNames.Truck] = "KTTR",
        [ChartNames.Animal] = "KTAM",
    };

    /// <summary>The cache key of a chart the game knows, else null.</summary>
    public static string? KeyOf(string chartName) => Keys.GetValueOrDefault(chartName);

    /// <summary>The cache file's name inside the data folder.</summary>
    public static string FileName(string key) => key + ".b";
}
