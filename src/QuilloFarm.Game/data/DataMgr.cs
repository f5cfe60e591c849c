using System.Globalization;
using System.Text;
using System.Text.Json;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Data;

/// <summary>
/// The single data manager: the game-data tables loaded from the charts, the typed cell readers and the lookups over
/// the tables; the player-side lists with their compound texts; the localized texts; the encrypted local files.
/// Outlives reloads of the game world. Works without an object too (tests and tools set its services directly).
/// </summary>
public sealed partial class DataMgr : Component
{
    /// <summary>The build's key of the encrypted local files: 32 printable ASCII characters.</summary>
    public static string DefaultFileKey => BuildSettings.Get("LocalFileKey");

    private static DataMgr? _instance;

    public static DataMgr instance => _instance ?? throw new InvalidOperationException("the data manager has not been created");

    public static bool hasInstance => _instance != null;

    /// <summary>Makes <paramref name="mgr"/> the process's data manager (none to forget it).</summary>
    public static void SetInstance(DataMgr? mgr) => _instance = mgr;

    /// <summary>Only read by the table-file reader: take table files from the data folder.</summary>
    public bool isUseDownloadData;

    /// <summary>A test build: debug overlay and debug logging.</summary>
    public bool isTestMode;

    /// <summary>The start-up load has finished; cleared by a game reset.</summary>
    public bool isLoadDataComplete;

    public SCENE currentScene = SCENE.Game;

    /// <summary>The key of the encrypted local files (32 characters).</summary>
    public string key = DefaultFileKey;

    // ---- services, taken from the world's platform when the manager wakes ----

    public ISettings? settings;
    public IDataFolder? dataFolder;
    public ILog? log;
    public SystemLanguage systemLanguage = SystemLanguage.Other;

    /// <summary>The time keeper's synchronised clock; set when it wakes.</summary>
    public IServiceClock? serviceClock;

    /// <summary>Called after every write of <see cref="UserData.Exp"/>; the game manager sets it once it is initialised.</summary>
    public Action? onExpWritten;

    public ISettings Settings => settings ?? throw new InvalidOperationException("the data manager has no settings");

    public IDataFolder DataFolder => dataFolder ?? throw new InvalidOperationException("the data manager has no data folder");

    /// <summary>The app's persistent data folder.</summary>
    public string persistentDataPath => dataFolder?.Path ?? "";

    // ---- player-side lists ----

    public readonly List<FieldInfo> _fieldInfo = [];

    /// <summary>Flower numbers of the flowers on the truck, oldest first.</summary>
    public readonly List<int> _luggageInfo = [];

    /// <summary>The flower number on each display stand of the shop; 0 = empty stand.</summary>
    public readonly List<int> _displayInfo = [];

    public readonly List<int> _completeTutorialStep = [];

    private readonly HashSet<string> _missingTexts = new(StringComparer.Ordinal);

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

    protected override void Awake()
    {
        SetInstance(this);
        if (World.Services.Find<Platform>() is { } platform && settings == null)
            Use(platform);
        World.DontDestroyOnLoad(GameObject);
        World.Clock.TargetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            SetInstance(null);
    }

    /// <summary>Takes the settings, data folder, log and device language of a host's platform.</summary>
    public void Use(Platform platform)
    {
        settings = platform.Settings;
        dataFolder = platform.DataFolder;
        log = platform.Log;
        systemLanguage = platform.Device.SystemLanguage;
    }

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
            case ChartNames.Text:
                Replace(_localTxt, records);
                textVersion++;
                break;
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

    // ---- localized text ----

    /// <summary>"kr", "en" or "cn": the stored setting "language", or the device's language when it is empty.</summary>
    public string Language
    {
        get => LanguageCode.Resolve(Settings.GetString("language", ""), systemLanguage);
        set
        {
            Settings.SetString("language", value);
            Settings.Save();
            textVersion++;
        }
    }

    /// <summary>Counts the changes of what <see cref="GetLocalText"/> answers (a new text chart, another language), so labels know to redraw.</summary>
    public int textVersion { get; private set; }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language (English for an unknown code). A key the chart
    /// lacks (a chart published before the key was added) is taken from the built-in table; a key without a text
    /// anywhere shows as itself, so the gap is visible in the game, and is logged once.
    /// </summary>
    public string GetLocalText(string key)
    {
        var text = GetLocalTextInfo(key) ?? BuiltInTexts.Find(key);
        if (text == null)
        {
            if (_missingTexts.Add(key))
                log?.Warning($"No local text for the key \"{key}\"");
            return key;
        }
        return BuiltInTexts.In(text, Language);
    }

    // ---- player-side compound texts ----

    /// <summary>Replaces the field records with those of a "FieldInfo" text, each bound to its flower.</summary>
    /// <exception cref="PlayerDataException">The text is malformed; the records are left as they were.</exception>
    public void LoadFieldInfo(string str)
    {
        var fields = PlayerText.ParseFields(str);
        _fieldInfo.Clear();
        foreach (var field in fields)
        {
            field.SetFlowerInfo(this);
            _fieldInfo.Add(field);
        }
    }

    public string GetFieldInfoStr() => PlayerText.FormatFields(_fieldInfo);

    /// <summary>Replaces the luggage with the numbers of the text; an absent or empty text leaves it unchanged.</summary>
    /// <exception cref="PlayerDataException">The text is malformed; the luggage is left as it was.</exception>
    public void LoadLuggageInfo(string? str) => LoadNumbers(_luggageInfo, "LuggageInfo", str);

    public void LoadDisplayInfo(string? str) => LoadNumbers(_displayInfo, "DisplayInfo", str);

    public string GetLuggageInfoStr() => PlayerText.FormatNumbers(_luggageInfo);

    public string GetDisplayInfoStr() => PlayerText.FormatNumbers(_displayInfo);

    /// <summary>Sets the counts the text names; unknown keys are ignored and unnamed items keep their count.</summary>
    /// <exception cref="PlayerDataException">The text is malformed; no count has changed.</exception>
    public void LoadCollectionItemInfo(string str)
    {
        foreach (var (itemKey, count) in PlayerText.ParseCollection(str))
        {
            if (GetCollectionItemInfo(itemKey) is { } item)
                item.count = count;
        }
    }

    public string GetCollectionItemInfoStr() => PlayerText.FormatCollection(_collectionItemInfo);

    /// <summary>Reads the completed tutorial steps of this device. A damaged setting is logged and read as no steps.</summary>
    public void LoadCompleteTutorialStep()
    {
        var text = Settings.GetString("completeTutorialStep", "");
        _completeTutorialStep.Clear();
        try
        {
            _completeTutorialStep.AddRange(PlayerText.ParseNumbers("completeTutorialStep", text));
        }
        catch (PlayerDataException e)
        {
            log?.Warning(e.Message);
        }
    }

    public void SaveCompleteTutorialStep()
    {
        Settings.SetString("completeTutorialStep", PlayerText.FormatNumbers(_completeTutorialStep));
        Settings.Save();
    }

    private static void LoadNumbers(List<int> list, string column, string? str)
    {
        if (string.IsNullOrEmpty(str))
            return;
        var numbers = PlayerText.ParseNumbers(column, str);
        list.Clear();
        list.AddRange(numbers);
    }

    // ---- encrypted local files ----

    public string EncryData(string toEncrypt) => new LocalFileCipher(key).Encrypt(toEncrypt);

    /// <exception cref="InvalidDataException">Wrong key, damaged text or bad Base64.</exception>
    public string Decrypt(string toDecrypt) => new LocalFileCipher(key).Decrypt(toDecrypt);

    /// <summary>
    /// Writes one encrypted line to a file of the data folder, replacing it. The file is named inside the folder
    /// ("KTF.b") or by a full path that lies in it; any other path is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public void SaveEncryData(string data, string filePath) => DataFolder.WriteText(InFolder(filePath), EncryData(data));

    /// <summary>The text of an encrypted file of the data folder (named as for <see cref="SaveEncryData"/>).</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is not text or cannot be decrypted with the key.</exception>
    public string LoadDecryData(string filePath)
    {
        string line;
        try
        {
            line = DataFolder.ReadFirstLine(InFolder(filePath));
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("the file is not UTF-8 text: " + e.Message, e);
        }
        return Decrypt(line);
    }

    private string InFolder(string filePath)
    {
        var root = DataFolder.Path + Path.DirectorySeparatorChar;
        return Path.IsPathRooted(filePath) && filePath.StartsWith(root, StringComparison.Ordinal)
            ? filePath[root.Length..]
            : filePath;
    }
}
