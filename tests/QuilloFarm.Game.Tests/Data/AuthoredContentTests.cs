/*
 * Loads the authored tables through the same reader and DataMgr as the game and checks the rules
 * that link them: texts exist in three languages, rewards name real items, levels and numbers have
 * no gaps, and dates fit together. LoadAll builds a fresh DataMgr for a test and stops at the
 * first table that fails to load. The checks concern content, so an edit to a table can break them
 * without any change in code; counts and key lists written here have to be changed along with such
 * an edit.
 */
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

/// <summary>Reads every authored table through the real readers and checks the rules the game relies on.</summary>
public class AuthoredContentTests
{
    /// <summary>
    /// Serves two checks: the title and address texts of each store, and the StorePopup_ notice
    /// that must exist for it.
    /// </summary>
    private static readonly string[] StoreCodes = ["KR", "US", "CN", "SG", "HK"];

    /// <summary>
    /// Text keys that no table column supplies. Nothing derives this list, so a key newly used in
    /// code is checked only after it has been added here.
    /// </summary>
    private static readonly string[] NamedKeys =
    [
        "Get_Collection", "Get_GoldenSeed", "Popup_ServerStop", "Popup_FlowerFarmOpenCheck", "Popup_NotEnoughWater",
        "Popup_NotEnoughInventory", "Popup_NotEnoughLevel", "Popup_NotEnoughGoldenSeed", "UI_AskRestorePlayData",
        "Push_Harvest", "UI_NeedLogIn", "Popup_Checkbox", "Popup_Event_Private_Btn", "Popup_Store_MSG1", "Popup_Store_MSG2",
        "Popup_Privacy_Title", "Popup_Privacy_Contents", "Popup_Privacy_Agree", "Popup_Privacy_Disagree",
        "Popup_Privacy_Warining", "Popup_WarnDisagreement", "Popup_NoticeDisagreement", "Popup_GameExit",
        "Popup_CitySelect", "UI_SaveComplete",
        .. Numbered("Popup_prize_", 7), .. Numbered("Tutorial_Main_t", 13), .. Numbered("Tutorial_Sub_talk", 12),
        .. Numbered("Popup_Onboarding_", 7),
        .. StoreCodes.Select(c => "Popup_Store_Title_" + c), .. StoreCodes.Select(c => "Popup_Store_Address_" + c),
    ];

    /// <summary>
    /// Counts from 1, so a prefix with count 7 yields the endings 1 to 7.
    /// </summary>
    private static IEnumerable<string> Numbered(string prefix, int count) => Enumerable.Range(1, count).Select(i => prefix + i);

    private static DataMgr LoadAll()
    {
        var data = new DataMgr();
        foreach (var chart in ChartNames.All)
            Assert.True(data.LoadTableText(chart, CsvReader.ResourceText(chart)), chart);
        return data;
    }

    [Fact]
    public void Every_chart_has_its_table_and_the_validator_finds_no_fault()
    {
        // Sorting both sides leaves the names alone to be compared. The check fails in both
        // directions: for a chart without a table and for a table without a chart name.
        Assert.Equal(ChartNames.All.Order(), CsvReader.ResourceTables().Order());
        foreach (var chart in ChartNames.All)
            Assert.Empty(ChartValidator.Validate(chart, CsvReader.ResourceText(chart)));
    }

    [Fact]
    public void Every_text_the_game_looks_up_exists_in_all_three_languages()
    {
        var data = LoadAll();
        // Keys that reach the game through table columns; they are read from the loaded rows, so
        // new rows are covered without a change here.
        var dataKeys = data._levelInfo.Select(l => l.textKey)
            .Concat(data._flowerInfo.Select(f => f.TextId_Push))
            .Concat(data._noticeInfo.Select(n => n.TextKey))
            .Concat(data._flowerInfo.Select(f => f.TextId_Name))
            .Concat(data._petInfo.Select(p => p.TextId_Name))
            .Concat(data._cityInfo.Select(c => c.TextId_Name));

        // A key counts as missing when it has no row or when one of its three languages is empty.
        // The list is collected first, so a failure shows the missing keys together.
        var missing = NamedKeys.Concat(dataKeys)
            .Where(k => data.GetLocalTextInfo(k) is not { } t || t.kr.Length == 0 || t.en.Length == 0 || t.cn.Length == 0)
            .ToList();

        Assert.Empty(missing);
        // A key entered twice would make the distinct count smaller than the row count.
        Assert.Equal(data._localTxt.Count, data._localTxt.Select(t => t.key).Distinct().Count());
    }

    [Fact]
    public void Reward_and_set_items_name_collection_items()
    {
        var data = LoadAll();
        var ids = new List<string>();
        // Gathers the reward columns of flowers, pets and fountains into one list, so a single
        // check can cover them.
        foreach (var f in data._flowerInfo)
            ids.AddRange([f.Plant_RewardCollectionId_1, f.Plant_RewardCollectionId_2, f.Plant_RewardCollectionId_3,
                f.Plant_RewardCollectionId_4, f.Plant_RewardCollectionId_5, f.Water_RewardCollectionId_1,
                f.Water_RewardCollectionId_2, f.Water_RewardCollectionId_3, f.Water_RewardCollectionId_4,
                f.Water_RewardCollectionId_5, f.Harvest_RewardCollectionId_1, f.Harvest_RewardCollectionId_2,
                f.Harvest_RewardCollectionId_3, f.Harvest_RewardCollectionId_4, f.Harvest_RewardCollectionId_5,
                f.Sell_RewardCollectionId_1, f.Sell_RewardCollectionId_2, f.Sell_RewardCollectionId_3,
                f.Sell_RewardCollectionId_4, f.Sell_RewardCollectionId_5]);
        foreach (var p in data._petInfo)
            ids.AddRange([p.RewardCollectionId_1, p.RewardCollectionId_2, p.RewardCollectionId_3, p.RewardCollectionId_4, p.RewardCollectionId_5]);
        foreach (var f in data._fountainInfo)
            ids.AddRange([f.RewardCollectionId_1, f.RewardCollectionId_2, f.RewardCollectionId_3, f.RewardCollectionId_4, f.RewardCollectionId_5]);

        // An empty cell means no reward and is skipped; any other id must name an existing
        // collection item.
        Assert.All(ids.Where(id => id.Length > 0), id => Assert.NotNull(data.GetCollectionItemInfo(id)));
        Assert.Equal(5, data._collectionInfo.Count);
        var setItems = data._collectionInfo.SelectMany(s => new[] { s.CollectionItem1, s.CollectionItem2, s.CollectionItem3 }).ToList();
        // Not filtered for empty ids, unlike the rewards: each set needs its three items. Five
        // sets of three make the 15 distinct ids below, so no item may belong to two sets.
        Assert.All(setItems, id => Assert.NotNull(data.GetCollectionItemInfo(id)));
        Assert.Equal(15, setItems.Distinct().Count());
    }

    [Fact]
    public void Flowers_levels_and_unlocks_make_a_playable_progression()
    {
        var data = LoadAll();

        Assert.Equal(10, data._flowerInfo.Count);
        Assert.DoesNotContain(data._flowerInfo, f => f.No == 0);
        Assert.Equal(10, data._flowerInfo.Select(f => f.No).Distinct().Count());
        Assert.True(data._flowerInfo.Count(f => f.NeedCurrency == "Currency_GoldenSeed") >= 2);
        Assert.All(data._flowerInfo, f => Assert.True(f.NeedCurrency is "0" or "Currency_GoldenSeed"));
        Assert.Equal(1, data._flowerInfo[0].NeedLevel);

        var levels = data._levelInfo;
        // Levels run from 1 without gaps, so a level's row sits at index level - 1.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Level));
        Assert.Equal(0, levels[0].AccumulatedExp);
        for (var i = 1; i < levels.Count; i++)
        {
            // AccumulatedExp is the total at which a level begins. If level 1 needed 10 and level
            // 2 needed 20, level 2 would begin at 10 and level 3 at 30. The number of unlocked
            // fields may stay the same from level to level but may not fall.
            Assert.Equal(levels[i - 1].AccumulatedExp + levels[i - 1].NeedExp, levels[i].AccumulatedExp);
            Assert.True(levels[i].FlowerFarmUnlock >= levels[i - 1].FlowerFarmUnlock);
        }
        // The last level is marked by -1, as nothing follows it; the levels before it need a
        // positive amount, or they would take no experience to pass.
        Assert.Equal(-1, levels[^1].NeedExp);
        Assert.All(levels.SkipLast(1), l => Assert.True(l.NeedExp > 0));
        Assert.Equal(2, levels[0].FlowerFarmUnlock);
        // A flower that asked for more than the last level could never be unlocked.
        Assert.All(data._flowerInfo, f => Assert.True(f.NeedLevel <= levels[^1].Level));

        Assert.Equal(3, data._fountainInfo.Count);
        Assert.Equal(3, data._truckInfo.Count);
        Assert.Equal([1, 2, 3], data._truckInfo.Select(t => t.No));
        // The first fountain and the first truck have to be available to a new player at level 1.
        Assert.Equal(1, data._fountainInfo[0].NeedLevel);
        Assert.Equal(1, data._truckInfo[0].NeedLevel);
        Assert.Equal(6, data._petInfo.Count);
        Assert.True(data._customerInfo.Count >= 6);
        Assert.Equal(Enumerable.Range(1, data._customerInfo.Count), data._customerInfo.Select(c => c.No));
        Assert.True(data._thumbnailinfo.Count >= 8);
    }

    [Fact]
    public void Cities_weeks_and_notices_are_well_formed()
    {
        var data = LoadAll();

        // Compares the order as well as the names, so moving a row fails too.
        Assert.Equal(["Seoul", "Shanghai", "LosAngeles", "Singapore", "HongKong"], data._cityInfo.Select(c => c.key));
        Assert.Equal(1, data._cityInfo[0].No);
        Assert.Contains(data._levelInfo, l => l.CityChangeUnlock);

        Assert.Equal([1, 2, 3, 4], data._rankingTableinfo.Select(r => r.Week));
        var weeks = data._rankingTableinfo
            .Select(r => (Start: Parse(r.StartDate), End: Parse(r.EndDate)))
            .ToList();
        // Each week ends at the very moment the next one begins, which rules out both gaps and
        // overlaps.
        for (var i = 0; i < weeks.Count; i++)
        {
            Assert.True(weeks[i].Start < weeks[i].End);
            if (i > 0)
                Assert.Equal(weeks[i - 1].End, weeks[i].Start);
        }

        // Each of these kinds needs exactly one notice per week, listed in week order.
        foreach (var kind in new[] { "Private", "Start", "Latter", "Public" })
            Assert.Equal([1, 2, 3, 4], data.GetNoticeInfos(kind).Select(n => n.Week));
        Assert.All(data._noticeInfo, n => Assert.True(n.StartDate < n.EndDate));
        foreach (var code in StoreCodes)
            Assert.NotNull(data.GetNoticeInfo("StorePopup_" + code));

        // This table has to stay without rows; adding one to the authored data fails here.
        Assert.Empty(data._prizeLinkInfo);
        Assert.NotEmpty(data._badWords);
        // The words are stored in lower case; one with a capital letter fails.
        Assert.All(data._badWords, w => Assert.Equal(w.ToLowerInvariant(), w));
    }

    // The server re-dates notices by the ranking weeks' shift, so a window is only right relative to its week: one
    // dated apart from the weeks would open at a moment unrelated to the season, or (ending far off) at every start.
    [Fact]
    public void Notice_windows_follow_their_ranking_week()
    {
        var data = LoadAll();
        // ToDictionary throws if a week number occurs twice, so each week has one window below.
        var weeks = data._rankingTableinfo.ToDictionary(r => r.Week, r => (Start: Parse(r.StartDate), End: Parse(r.EndDate)));
        var seasonStart = weeks.Values.Min(w => w.Start);
        var seasonEnd = weeks.Values.Max(w => w.End);
        foreach (var week in weeks.Keys)
        {
            var (start, end) = weeks[week];
            // Fails unless exactly one notice of the kind belongs to this week, and returns that
            // notice.
            NoticeInfo Of(string kind) => Assert.Single(data.GetNoticeInfos(kind), n => n.Week == week);
            var first = Of("Start");
            // The comparison below places first.EndDate on the expected side, so it checks three
            // things at once: the first half starts with the week, the second starts where the
            // first ends, and the second ends with the week.
            var latter = Of("Latter");
            // The week's two event halves cover it, the first from its start, the latter to its end.
            Assert.Equal((start, first.EndDate, end), (first.StartDate, latter.StartDate, latter.EndDate));
            // Strictly inside the week, so neither half can be empty.
            Assert.True(first.EndDate > start && first.EndDate < end, $"week {week}: the first half ends inside the week");
            // Results and prizes only once the week is over, and for no longer than the week after it.
            foreach (var result in new[] { Of("Private"), Of("Public") })
                Assert.True(result.StartDate >= end && result.EndDate <= end.AddDays(7), $"{result.key}: {result.StartDate} .. {result.EndDate}");
        }
        // Store popups belong to no single week, so they are held to the whole season, from the
        // earliest start to the latest end.
        Assert.All(data._noticeInfo.Where(n => n.key.StartsWith("StorePopup_", StringComparison.Ordinal)),
            n => Assert.True(n.StartDate >= seasonStart && n.EndDate <= seasonEnd, $"{n.key}: {n.StartDate} .. {n.EndDate}"));
    }

    /// <summary>
    /// Fails the test with the unreadable text in the message, so a bad cell is not compared as a
    /// default date.
    /// </summary>
    private static DateTime Parse(string text)
    {
        Assert.True(TableDate.TryParse(text, out var date), text);
        return date;
    }
}
