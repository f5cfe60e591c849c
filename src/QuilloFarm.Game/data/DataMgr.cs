using System.Globalization;
using System.Text.Json;

namespace QuilloFarm.Game.Data;

/// <summary>
/// The single data manager: the game-data tables loaded from the charts, the typed cell readers, and the lookups the
/// rest of the game makes over the tables. Outlives reloads of the game world.
/// </summary>
public sealed class DataMgr
{
    private static DataMgr? _instance;

    public static DataMgr instance => _instance ?? throw new InvalidOperationException("the data manager has not been created");

    public static bool hasInstance => _instance != null;

    /// <summary>Makes <paramref name="mgr"/> the process's data manager (none to forget it).</summary>
    public static void SetInstance(DataMgr? mgr) => _instance = mgr;

    /// <summary>Only read by the table-file reader: take table files from the data folder.</summary>
    public bool isUseDownloadData;

    /// <summary>The app's persistent data folder.</summary>
    public string persistentDataPath = "";

    public readonly List<FlowerInfo> _flowerInfo = [];
    public readonly List<LevelInfo> _levelInfo = [];
    public readonly List<FountainInfo> _fountainInfo = [];
    public readonly List<TruckInfo> _truckInfo = [];
    public readonly List<PetInfo> _petInfo = [];
    public readonly List<CustomerInfo> _customerInfo = [];
    public readonly List<CityInfo> _cityInfo = [];
    public readonly List<ThumbnailInfo> _thumbnailinfo = [];
    public readonly List<CollectionItemInfo> _collectionItemInfo = [];
    public readonly List<CollectionInfo> _collectionInfo = [];
    public readonly List<RankingTableInfo> _rankingTableinfo = [];
    public readonly List<NoticeInfo> _noticeInfo = [];
    public readonly List<PrizeLinkInfo> _prizeLinkInfo = [];
    public readonly List<LocalTextInfo> _localTxt = [];
    public readonly List<string> _badWords = [];

    // ---- typed cell readers ----

    public static int ToInt(ChartCell cell) =>
        int.TryParse(cell.S, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw cell.Fault($"'{cell.S}' is not an integer");

    public static long ToLong(ChartCell cell) =>
        long.TryParse(cell.S, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw cell.Fault($"'{cell.S}' is not an integer");

    public static float ToFloat(ChartCell cell) =>
        float.TryParse(cell.S, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw cell.Fault($"'{cell.S}' is not a number");

    public static string ToStr(ChartCell cell) => cell.S.Replace("<>", "\n");

    public static bool ToBool(ChartCell cell) =>
        bool.TryParse(cell.S, out var v)
            ? v
            : throw cell.Fault($"'{cell.S}' is not True or False");

    // ---- loading ----

    /// <summary>
    /// Replaces the list of <paramref name="chart"/> with one record per row (flowers then sorted by DisplayOrder).
    /// A chart with an unreadable row is refused whole with a <see cref="ChartDataException"/> and the list keeps
    /// what it held. Returns false, changing nothing, for a chart name the game does not know.
    /// </summary>
    public bool LoadChart(string chart, IReadOnlyList<ChartRow> rows)
    {
        if (!ChartSchema.IsKnown(chart))
            return false;
        var records = ChartSchema.Build(chart, rows);
        switch (chart)
        {
            case ChartNames.Flower:
                Replace(_flowerInfo, records);
                _flowerInfo.Sort((a, b) => a.DisplayOrder.CompareTo(b.DisplayOrder));
                break;
            case ChartNames.Level: Replace(_levelInfo, records); break;
            case ChartNames.Fountain: Replace(_fountainInfo, records); break;
            case ChartNames.Truck: Replace(_truckInfo, records); break;
            case ChartNames.Animal: Replace(_petInfo, records); break;
            case ChartNames.Customer: Replace(_customerInfo, records); break;
            case ChartNames.City: Replace(_cityInfo, records); break;
            case ChartNames.Thumbnail: Replace(_thumbnailinfo, records); break;
            case ChartNames.CollectionItem: Replace(_collectionItemInfo, records); break;
            case ChartNames.Collection: Replace(_collectionInfo, records); break;
            case ChartNames.Ranking: Replace(_rankingTableinfo, records); break;
            case ChartNames.RakingPopup: Replace(_noticeInfo, records); break;
            case ChartNames.PrizeLink: Replace(_prizeLinkInfo, records); break;
            case ChartNames.Text: Replace(_localTxt, records); break;
            case ChartNames.BadWords: Replace(_badWords, records); break;
        }
        return true;
    }

    /// <summary>Loads a chart-contents answer of the service ({"rows": [...]}, every cell {"S": text}).</summary>
    public bool LoadChart(string chart, JsonElement answer) =>
        ChartSchema.IsKnown(chart) && LoadChart(chart, ChartRow.ListFromJson(chart, answer));

    /// <summary>Loads a table file's text (the authored tables).</summary>
    public bool LoadTableText(string chart, string csvText) => LoadChart(chart, CsvReader.ParseRows(chart, csvText));

    private static void Replace<T>(List<T> list, List<object> records)
    {
        list.Clear();
        foreach (var r in records)
            list.Add((T)r);
    }

    // ---- lookups: the first match in list order, none when nothing matches ----

    public FlowerInfo? GetFlowerInfo(int no) => _flowerInfo.Find(f => f.No == no);

    public CollectionItemInfo? GetCollectionItemInfo(string key) => _collectionItemInfo.Find(c => c.key == key);

    public CollectionInfo? GetCollectionInfo(string key) => _collectionInfo.Find(c => c.key == key);

    public NoticeInfo? GetNoticeInfo(string key) => _noticeInfo.Find(n => n.key == key);

    public LocalTextInfo? GetLocalTextInfo(string key) => _localTxt.Find(t => t.key == key);

    public PetInfo? GetPetInfoByImageNo(int imageNo) => _petInfo.Find(p => p.ImageNo == imageNo);

    public PrizeLinkInfo? GetPrizeLinkInfo(string userKey) => _prizeLinkInfo.Find(p => p.UserKey == userKey);

    public LevelInfo? GetLevelInfo(int level) => _levelInfo.Find(l => l.Level == level);

    /// <summary>The level whose band AccumulatedExp ≤ exp &lt; AccumulatedExp + NeedExp holds <paramref name="exp"/>.</summary>
    public LevelInfo? GetLevelInfoByExp(int exp) =>
        _levelInfo.Find(l => l.AccumulatedExp <= exp && (long)exp < (long)l.AccumulatedExp + l.NeedExp);

    /// <summary>The grade in use at a level: the last record whose NeedLevel ≤ level.</summary>
    public FountainInfo? GetFountainInfoForLevel(int level) => _fountainInfo.FindLast(f => f.NeedLevel <= level);

    public TruckInfo? GetTruckInfoForLevel(int level) => _truckInfo.FindLast(t => t.NeedLevel <= level);

    public List<FlowerInfo> GetFlowersOfLevel(int level) => _flowerInfo.FindAll(f => f.NeedLevel == level);

    public List<FountainInfo> GetFountainsOfLevel(int level) => _fountainInfo.FindAll(f => f.NeedLevel == level);

    public List<TruckInfo> GetTrucksOfLevel(int level) => _truckInfo.FindAll(t => t.NeedLevel == level);

    public List<CityInfo> GetCitiesOfLevel(int level) => _cityInfo.FindAll(c => c.NeedLevel == level);

    public List<ThumbnailInfo> GetThumbnailsOfLevel(int level) => _thumbnailinfo.FindAll(t => t.NeedLevel == level);

    /// <summary>Notices whose key contains a kind: "Private", "Start", "Latter", "Public" or "StorePopup_".</summary>
    public List<NoticeInfo> GetNoticeInfos(string kind) =>
        _noticeInfo.FindAll(n => n.key.Contains(kind, StringComparison.Ordinal));
}
