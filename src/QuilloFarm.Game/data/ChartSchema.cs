namespace QuilloFarm.Game.Data;

/// <summary>How each chart's rows become records. Building a record reads every one of its columns.</summary>
public static class ChartSchema
{
    private static readonly Dictionary<string, Func<ChartRow, object>> Builders = new(StringComparer.Ordinal)
    {
        [ChartNames.Flower] = r => new FlowerInfo(r),
        [ChartNames.Level] = r => new LevelInfo(r),
        [ChartNames.Fountain] = r => new FountainInfo(r),
        [ChartNames.Truck] = r => new TruckInfo(r),
        [ChartNames.Animal] = r => new PetInfo(r),
        [ChartNames.Customer] = r => new CustomerInfo(r),
        [ChartNames.City] = r => new CityInfo(r),
        [ChartNames.Thumbnail] = r => new ThumbnailInfo(r),
        [ChartNames.CollectionItem] = r => new CollectionItemInfo(r),
        [ChartNames.Collection] = r => new CollectionInfo(r),
        [ChartNames.Ranking] = r => new RankingTableInfo(r),
        [ChartNames.RakingPopup] = r => new NoticeInfo(r),
        [ChartNames.PrizeLink] = r => new PrizeLinkInfo(r),
        [ChartNames.Text] = r => new LocalTextInfo(r),
        [ChartNames.BadWords] = r => r["Word"].S.ToLowerInvariant(),
    };

    public static bool IsKnown(string chart) => Builders.ContainsKey(chart);

    /// <summary>
    /// One record per row, in row order. The first row that cannot be read stops the build with a
    /// <see cref="ChartDataException"/> naming its row and column, so no caller ever sees a partial list.
    /// </summary>
    public static List<object> Build(string chart, IReadOnlyList<ChartRow> rows)
    {
        if (!Builders.TryGetValue(chart, out var build))
            throw new ChartDataException(chart, 0, null, "there is no such chart");
        var records = new List<object>(rows.Count);
        foreach (var row in rows)
            records.Add(build(row));
        return records;
    }

    /// <summary>Every unreadable row of a chart (one fault per row, the first its reading meets), in row order.</summary>
    public static List<ChartDataException> Check(string chart, IReadOnlyList<ChartRow> rows)
    {
        if (!Builders.TryGetValue(chart, out var build))
            return [new ChartDataException(chart, 0, null, "there is no such chart")];
        var faults = new List<ChartDataException>();
        foreach (var row in rows)
        {
            try
            {
                build(row);
            }
            catch (ChartDataException e)
            {
                faults.Add(e);
            }
        }
        return faults;
    }
}
