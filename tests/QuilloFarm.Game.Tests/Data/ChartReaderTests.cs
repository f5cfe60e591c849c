/*
 * Checks how chart text becomes typed rows held by DataMgr. The first tests convert single cells
 * and dates; the later ones load whole charts, from CSV through LoadTableText or from service JSON
 * through LoadChart, and then read the held lists. A refused cell surfaces as a ChartDataException
 * carrying chart, row and column. The recurring rule is that a load replaces a list completely or
 * leaves it as it was.
 */
using System.Text.Json;
using QuilloFarm.Game.Data;
using static QuilloFarm.Game.Tests.Data.ChartFixtures;

namespace QuilloFarm.Game.Tests.Data;

public class ChartReaderTests
{
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    public void ToInt_reads_decimal_integers(string text, int expected) => Assert.Equal(expected, DataMgr.ToInt(Cell(text)));

    /// <summary>
    /// The refused texts cover a fraction, trailing letters and overflow: 99999999999 is above
    /// int.MaxValue, 2147483647. The whole message is compared because it is what leads an editor
    /// to the bad cell; Cell supplies the chart name, row 3 and column Col.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("12a")]
    [InlineData("99999999999")]
    public void ToInt_refuses_what_is_not_an_int_naming_the_place(string text)
    {
        var e = Assert.Throws<ChartDataException>(() => DataMgr.ToInt(Cell(text)));
        Assert.Equal("KFF_Table_Test row 3, column Col: '" + text + "' is not an integer", e.Message);
    }

    [Fact]
    public void ToLong_reads_past_the_int_range() => Assert.Equal(99999999999L, DataMgr.ToLong(Cell("99999999999")));

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("0.1", 0.1f)]
    [InlineData("-3", -3f)]
    public void ToFloat_reads_a_point_decimal(string text, float expected) => Assert.Equal(expected, DataMgr.ToFloat(Cell(text)));

    /// <summary>
    /// A comma must not pass as a decimal or group separator, or 2,5 could turn into 25. 1e50 is
    /// well formed but beyond the float range, where parsing yields infinity, so a check on the
    /// parsed value is needed as well as one on the text.
    /// </summary>
    [Theory]
    [InlineData("2,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e50")]
    [InlineData("")]
    public void ToFloat_refuses_commas_and_non_finite_values(string text) =>
        Assert.Throws<ChartDataException>(() => DataMgr.ToFloat(Cell(text)));

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    public void ToBool_reads_true_and_false_in_any_case(string text, bool expected) =>
        Assert.Equal(expected, DataMgr.ToBool(Cell(text)));

    [Theory]
    [InlineData("1")]
    [InlineData("yes")]
    public void ToBool_refuses_other_words(string text) => Assert.Throws<ChartDataException>(() => DataMgr.ToBool(Cell(text)));

    /// <summary>
    /// Each &lt;&gt; becomes its own line break, so two in a row leave an empty line between a and
    /// b.
    /// </summary>
    [Theory]
    [InlineData("Line one<>Line two", "Line one\nLine two")]
    [InlineData("a<><>b", "a\n\nb")]
    [InlineData("plain", "plain")]
    public void ToStr_turns_markers_into_line_breaks(string text, string expected) => Assert.Equal(expected, DataMgr.ToStr(Cell(text)));

    /// <summary>
    /// Dots, slashes and colons are interchangeable, even mixed in one text; the three forms give
    /// the same moment.
    /// </summary>
    [Theory]
    [InlineData("2021/10/04/10:00:00")]
    [InlineData("2021.10.04.10.00.00")]
    [InlineData("2021.10.04/10:00:00")]
    public void Notice_dates_read_with_any_separator(string text)
    {
        Assert.True(TableDate.TryParse(text, out var date));
        Assert.Equal(new DateTime(2021, 10, 4, 10, 0, 0), date);
    }

    /// <summary>
    /// In order: a space is not a separator, three numbers are too few, 30 February has six numbers
    /// but is no real date, and a seventh number is too many.
    /// </summary>
    [Theory]
    [InlineData("2021.10.04 10:00:00")]
    [InlineData("2021.10.04")]
    [InlineData("2021.02.30/10:00:00")]
    [InlineData("2021.10.04/10:00:00:00")]
    public void Notice_dates_that_are_not_six_numbers_of_a_real_date_are_refused(string text) =>
        Assert.False(TableDate.TryParse(text, out _));

    [Fact]
    public void A_missing_column_is_refused_naming_it()
    {
        // The row leaves out NeedLevel on purpose. The CityInfo constructor does the reading, so
        // the exception comes from there and no half-filled city is returned.
        var row = Row(ChartNames.City, ("No", "1"), ("key", "Seoul"), ("TextId_Name", "City_Name_1"));
        var e = Assert.Throws<ChartDataException>(() => new CityInfo(row));
        Assert.Equal("NeedLevel", e.Column);
        Assert.Contains("missing", e.Message);
    }

    [Fact]
    public void Collection_item_pictures_lose_every_png()
    {
        // The doubled ending shows that each .png is removed, not just the last: a.png.png becomes
        // a. The count starts at -1, which stays distinct from a stored count of 0.
        var row = Row(ChartNames.CollectionItem, ("No", "1"), ("key", "k"), ("ResourcePath", "a.png.png"), ("NAME", "n"));
        var item = new CollectionItemInfo(row);
        Assert.Equal("a", item.ResourcePath);
        Assert.Equal(-1, item.count);
    }

    [Fact]
    public void Forbidden_words_are_held_in_lower_case()
    {
        var data = new DataMgr();
        // ÜBEL shows that lowering covers letters outside ASCII too. The list is held in lower
        // case so that a search has to lower only the player's text.
        data.LoadTableText(ChartNames.BadWords, "No,Word\n1,BadWord\n2,ÜBEL\n");
        Assert.Equal(["badword", "übel"], data._badWords);
    }

    [Fact]
    public void A_chart_with_a_bad_row_is_refused_whole_and_the_held_list_stays()
    {
        var data = new DataMgr();
        data.LoadTableText(ChartNames.City, CityCsv("1,Seoul,1,a", "2,Shanghai,5,b"));

        var e = Assert.Throws<ChartDataException>(() =>
            data.LoadTableText(ChartNames.City, CityCsv("1,Seoul,1,a", "2,Paris,x,b", "3,LA,10,c")));

        Assert.Equal((ChartNames.City, 3, "NeedLevel"), (e.Chart, e.Row, e.Column));
        Assert.Equal(["Seoul", "Shanghai"], data._cityInfo.Select(c => c.key));
    }

    [Fact]
    public void A_new_load_replaces_the_list_and_an_unknown_chart_changes_nothing()
    {
        var data = new DataMgr();
        data.LoadTableText(ChartNames.City, CityCsv("1,Seoul,1,a", "2,Shanghai,5,b"));
        data.LoadTableText(ChartNames.City, CityCsv("9,Jeju,3,c"));

        // An unknown chart name is reported by the return value false, not by an exception, even
        // though the text itself would parse as a city table. Jeju, from the last good load, stays
        // the only city.
        Assert.False(data.LoadTableText("KFF_Table_Weather", CityCsv("1,Sun,1,a")));
        Assert.Equal(["Jeju"], data._cityInfo.Select(c => c.key));
    }

    [Fact]
    public void Flowers_are_sorted_by_display_order()
    {
        var data = new DataMgr();
        // Giving flower 1 the display order 99 moves it to the end, so the test would fail if rows
        // kept their table order. It relies on no authored DisplayOrder being above 99.
        data.LoadTableText(ChartNames.Flower, FlowerCsvWith(1, "DisplayOrder", "99"));

        Assert.Equal(1, data._flowerInfo[^1].No);
        Assert.True(data._flowerInfo.Zip(data._flowerInfo.Skip(1)).All(p => p.First.DisplayOrder <= p.Second.DisplayOrder));
    }

    [Fact]
    public void Reloading_collection_items_resets_counts()
    {
        var data = new DataMgr();
        var csv = "No,key,ResourcePath,NAME\n1,Item_01,item_01.png,Can\n";
        data.LoadTableText(ChartNames.CollectionItem, csv);
        // The count belongs to the player while the other fields come from the chart. Loading the
        // chart again builds new items, so 4 falls back to -1 and player counts have to be applied
        // after the chart load.
        data._collectionItemInfo[0].count = 4;

        data.LoadTableText(ChartNames.CollectionItem, csv);

        Assert.Equal(-1, data._collectionItemInfo[0].count);
    }

    [Fact]
    public void Service_rows_read_the_S_text_of_every_cell()
    {
        // The service wraps each cell as an object whose S member holds the text, numbers
        // included, so NeedLevel arrives as the text 5 and goes through the same conversion as a
        // CSV cell.
        var answer = JsonDocument.Parse("""
            {"rows":[{"No":{"S":"1"},"key":{"S":"Seoul"},"NeedLevel":{"S":"1"},"TextId_Name":{"S":"City_Name_1"}},
                     {"No":{"S":"2"},"key":{"S":"Shanghai"},"NeedLevel":{"S":"5"},"TextId_Name":{"S":"City_Name_2"}}]}
            """).RootElement;
        var data = new DataMgr();

        Assert.True(data.LoadChart(ChartNames.City, answer));

        Assert.Equal([1, 5], data._cityInfo.Select(c => c.NeedLevel));
    }

    /// <summary>
    /// The first two rows hold a cell without an S text: one has N instead, the other is a bare
    /// string. The third lacks a column altogether. The last answer has no rows member, so there is
    /// no column to name and Column is null.
    /// </summary>
    [Theory]
    [InlineData("""{"rows":[{"No":{"N":"1"}}]}""", "No")]
    [InlineData("""{"rows":[{"No":"1"}]}""", "No")]
    [InlineData("""{"rows":[{"No":{"S":"1"},"key":{"S":"a"},"NeedLevel":{"S":"1"}}]}""", "TextId_Name")]
    [InlineData("""{"list":[]}""", null)]
    public void Service_rows_without_S_texts_are_refused(string json, string? column)
    {
        var data = new DataMgr();
        var e = Assert.Throws<ChartDataException>(() => data.LoadChart(ChartNames.City, JsonDocument.Parse(json).RootElement));
        Assert.Equal(column, e.Column);
        Assert.Empty(data._cityInfo);
    }

    [Fact]
    public void Lookups_take_the_first_match_and_give_none_when_nothing_matches()
    {
        var data = new DataMgr();
        data.LoadTableText(ChartNames.City, CityCsv("1,Seoul,1,a", "2,Shanghai,5,b", "3,Again,5,c"));
        // Level 1 starts at 0 accumulated and needs 30, so it covers 29 but not 30, where level 2
        // begins. The last level has NeedExp -1, and 500, far past its start at 70, finds no
        // level.
        data.LoadTableText(ChartNames.Level, "textKey,Level,NeedExp,AccumulatedExp,FlowerFarmUnlock,CityChangeUnlock,AnimalAmount,CustomerAmount,AvailableFlowerOrder\n"
            + "a,1,30,0,2,False,1,2,1\nb,2,40,30,3,False,1,2,2\nc,3,-1,70,3,True,2,3,2\n");

        // Two cities share level 5, and both come back in table order.
        Assert.Equal(["Shanghai", "Again"], data.GetCitiesOfLevel(5).Select(c => c.key));
        Assert.Equal(2, data.GetLevelInfoByExp(30)?.Level);
        Assert.Equal(1, data.GetLevelInfoByExp(29)?.Level);
        Assert.Null(data.GetLevelInfoByExp(500));
        Assert.Null(data.GetLevelInfo(4));
        // No flower chart was loaded here, so a lookup in an empty list gives null and does not
        // throw.
        Assert.Null(data.GetFlowerInfo(1));
    }
}
