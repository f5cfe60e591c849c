/*
 * Checks the compact texts in which player lists are stored: fields, luggage, display, collection
 * counts and completed tutorial steps. Commas separate records and a bar separates the parts of
 * one record. Each Load method parses such a text into a list on DataMgr, and the matching Get or
 * Save method writes it back. Malformed text must leave the held list as it was, except for
 * tutorial steps, which read as none. Field and collection tests depend on the charts that the
 * fixture's manager holds.
 */
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public sealed class PlayerListTests : IDisposable
{
    private readonly PlayerStoreFixture _fx = new();

    private DataMgr Data => _fx.Data;

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Field_records_round_trip_and_absent_dates_are_written_as_zero()
    {
        // A record is index, status, flower number and two dates, with 0 for an absent date.
        // Status 7 is Harvestable.
        const string text = "0|7|1|2021-07-05T10:00:00|2021-07-05T10:00:10,1|2|0|0|0";
        Data.LoadFieldInfo(text);

        Assert.Equal(2, Data._fieldInfo.Count);
        var grown = Data._fieldInfo[0];
        Assert.Equal((FieldStatus.Harvestable, 1, new DateTime(2021, 7, 5, 10, 0, 0)), (grown.status, grown.flowerNum, grown.seedDate));
        // The record points at the chart's own flower object, not at a copy.
        Assert.Same(Data.GetFlowerInfo(1), grown.flowerInfo);
        Assert.Null(Data._fieldInfo[1].seedDate);
        Assert.Null(Data._fieldInfo[1].flowerInfo);
        Assert.Equal(text, Data.GetFieldInfoStr());
    }

    [Fact]
    public void A_field_with_an_unknown_flower_holds_nothing_but_keeps_its_status()
    {
        // Flower 99 is not in the chart, so the flower and its date are dropped while index 3 and
        // status 5 stay. Writing the record back therefore gives zeros, and the unknown number is
        // lost.
        Data.LoadFieldInfo("3|5|99|2021-07-05T10:00:00|0");
        var field = Assert.Single(Data._fieldInfo);
        Assert.Equal((3, FieldStatus.Growing_leaf, 0, (DateTime?)null), (field.idx, field.status, field.flowerNum, field.seedDate));
        Assert.Equal("3|5|0|0|0", Data.GetFieldInfoStr());
    }

    [Fact]
    public void Remaining_times_count_from_the_stored_dates()
    {
        Data.LoadFieldInfo("0|4|1|2021-07-05T10:00:00|2021-07-05T10:00:00");
        var field = Data._fieldInfo[0];
        var flower = Data.GetFlowerInfo(1)!;

        // Four seconds after the stored dates, both remaining times are four less than their full
        // length; needTime keeps the full length.
        field.SetRemainTime(new DateTime(2021, 7, 5, 10, 0, 4));
        Assert.Equal((flower.NeedTime, flower.NeedTime - 4.0, flower.WaterPeriod - 4.0), (field.needTime, field.remainTime, field.waterTime));

        // Midnight is 14 hours after the stored dates, longer than both of this flower's periods,
        // so the times stop at zero instead of going negative.
        field.SetRemainTime(new DateTime(2021, 7, 6));
        Assert.Equal((0.0, 0.0), (field.remainTime, field.waterTime));
    }

    /// <summary>
    /// In order: too few parts, too many parts, a status that is no number, an unknown status, a
    /// good record followed by a bad one, an impossible date, and a trailing comma that leaves an
    /// empty last record.
    /// </summary>
    [Theory]
    [InlineData("0|2|0|0")]
    [InlineData("0|2|0|0|0|0")]
    [InlineData("0|x|0|0|0")]
    [InlineData("0|9|0|0|0")]
    [InlineData("1|2|0|0|0,0|-1|0|0|0")]
    [InlineData("0|2|0|2021-13-45T00:00:00|0")]
    [InlineData("0|2|0|0|0,")]
    public void A_malformed_field_text_is_refused_and_the_held_records_stay(string text)
    {
        Data.LoadFieldInfo("0|2|0|0|0");
        var e = Assert.Throws<PlayerDataException>(() => Data.LoadFieldInfo(text));
        Assert.Equal("FieldInfo", e.Column);
        Assert.Equal("0|2|0|0|0", Data.GetFieldInfoStr());
    }

    [Fact]
    public void An_empty_field_text_clears_the_records()
    {
        Data.LoadFieldInfo("0|2|0|0|0");
        // Here an empty text means no fields and clears the list, unlike luggage and collection
        // texts, where it changes nothing.
        Data.LoadFieldInfo("");
        Assert.Empty(Data._fieldInfo);
    }

    [Fact]
    public void Luggage_and_display_texts_round_trip_and_empty_texts_change_nothing()
    {
        Data.LoadLuggageInfo("7");
        Assert.Equal([7], Data._luggageInfo);
        // Empty and null both count as nothing stored, so the 7 loaded before stays.
        Data.LoadLuggageInfo("");
        Data.LoadLuggageInfo(null);
        Assert.Equal([7], Data._luggageInfo);

        Data.LoadDisplayInfo("1,0,3");
        Assert.Equal(("7", "1,0,3"), (Data.GetLuggageInfoStr(), Data.GetDisplayInfoStr()));
        Data._displayInfo.Clear();
        Assert.Equal("", Data.GetDisplayInfoStr());
    }

    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,a")]
    [InlineData("1;2")]
    public void A_malformed_number_list_is_refused_whole(string text)
    {
        // In the first two texts the 1 is readable, yet 4,5 must remain: numbers are checked
        // before the list is replaced.
        Data.LoadLuggageInfo("4,5");
        Assert.Throws<PlayerDataException>(() => Data.LoadLuggageInfo(text));
        Assert.Equal([4, 5], Data._luggageInfo);
    }

    [Fact]
    public void Collection_counts_round_trip_and_unknown_keys_change_nothing()
    {
        // An unknown key is skipped without an error and its neighbours still apply. Items not
        // named keep -1, so Item_15 with a stored 0 stays distinguishable from Item_01.
        Data.LoadCollectionItemInfo("Item_02|3,Nothing_Here|9,Item_15|0");

        Assert.Equal((-1, 3, 0), (Data._collectionItemInfo[0].count, Data.GetCollectionItemInfo("Item_02")!.count,
            Data.GetCollectionItemInfo("Item_15")!.count));
        var text = Data.GetCollectionItemInfoStr();
        Assert.StartsWith("Item_01|-1,Item_02|3,", text);
        // Every item of the chart is written, including those still at -1, hence 15 entries.
        Assert.Equal(15, text.Split(',').Length);

        Data.LoadCollectionItemInfo("");
        Assert.Equal(3, Data.GetCollectionItemInfo("Item_02")!.count);
    }

    [Theory]
    [InlineData("Item_01|2,Item_02")]
    [InlineData("Item_01|2,Item_02|two")]
    [InlineData("Item_01|2|3")]
    public void A_malformed_collection_text_changes_no_count(string text)
    {
        Assert.Throws<PlayerDataException>(() => Data.LoadCollectionItemInfo(text));
        // The first two texts begin with a valid Item_01|2, and even that count must stay at -1,
        // so counts may be set only after the whole text has been read.
        Assert.All(Data._collectionItemInfo, c => Assert.Equal(-1, c.count));
    }

    [Fact]
    public void Completed_tutorial_steps_round_trip_through_the_setting_and_a_damaged_one_reads_as_none()
    {
        Data._completeTutorialStep.AddRange([1, 30102, 5]);
        Data.SaveCompleteTutorialStep();
        Assert.Equal("1,30102,5", Data.Settings.GetString("completeTutorialStep"));

        // The steps are still held when they are loaded again, so the equal result also shows that
        // loading replaces the list and does not append to it.
        Data.LoadCompleteTutorialStep();
        Assert.Equal([1, 30102, 5], Data._completeTutorialStep);

        // A damaged setting gives an empty list without an exception, and the readable 1 is
        // dropped as well.
        Data.Settings.SetString("completeTutorialStep", "1,x");
        Data.LoadCompleteTutorialStep();
        Assert.Empty(Data._completeTutorialStep);

        Data.SaveCompleteTutorialStep();
        // The default unset would come back if the setting were absent, so this shows that saving
        // an empty list writes an empty text over the damaged one.
        Assert.Equal("", Data.Settings.GetString("completeTutorialStep", "unset"));
    }

    [Fact]
    public void Random_compound_texts_never_crash_and_are_applied_whole_or_not_at_all()
    {
        var random = new Random(4321);
        // The alphabet holds the separators and date characters of the formats, so some random
        // texts get past the first checks.
        const string alphabet = "0123|,-T:x ";
        Data.LoadFieldInfo("0|2|0|0|0,1|0|0|0|0");
        Data.LoadLuggageInfo("1,2");
        for (var n = 0; n < 3000; n++)
        {
            var chars = new char[random.Next(0, 40)];
            for (var i = 0; i < chars.Length; i++)
                chars[i] = alphabet[random.Next(alphabet.Length)];
            var text = new string(chars);

            // Snapshots are taken in each round because a text that happens to be valid changes
            // the lists for the rounds after it.
            var fieldsBefore = Data.GetFieldInfoStr();
            var luggageBefore = Data.GetLuggageInfoStr();
            var countsBefore = Data.GetCollectionItemInfoStr();
            Check(() => Data.LoadFieldInfo(text), () => Assert.Equal(fieldsBefore, Data.GetFieldInfoStr()));
            Check(() => Data.LoadLuggageInfo(text), () => Assert.Equal(luggageBefore, Data.GetLuggageInfoStr()));
            Check(() => Data.LoadCollectionItemInfo(text), () => Assert.Equal(countsBefore, Data.GetCollectionItemInfoStr()));
        }

        // Runs the comparison only after a PlayerDataException. A successful load may change the
        // data, and another exception type escapes and fails the test.
        static void Check(Action load, Action unchanged)
        {
            try
            {
                load();
            }
            catch (PlayerDataException)
            {
                unchanged();
            }
        }
    }
}
