/*
 * Checks ChartValidator, which goes through a whole table and returns its faults as a list where
 * DataMgr stops with an exception. The tests feed it hand-made city tables and authored tables
 * with one value spoiled, then compare messages, rows and columns. The last test runs random
 * tables through both DataMgr and the validator and requires the two to agree on what is
 * acceptable.
 */
using QuilloFarm.Game.Data;
using static QuilloFarm.Game.Tests.Data.ChartFixtures;

namespace QuilloFarm.Game.Tests.Data;

public class ChartValidatorTests
{
    [Fact]
    public void Every_bad_row_is_reported_with_its_line_and_column()
    {
        var faults = ChartValidator.Validate("City", CityCsv("1,Seoul,1,a", "x,Paris,1,b", "3,LA,ten,c", "4,Rome"));

        Assert.Equal(
            ["KFF_Table_City row 3, column No: 'x' is not an integer",
             "KFF_Table_City row 4, column NeedLevel: 'ten' is not an integer",
             "KFF_Table_City row 5, column NeedLevel: the column is missing"],
            faults.Select(f => f.Message));
    }

    [Fact]
    public void A_bad_cell_in_the_authored_flower_table_is_found()
    {
        var fault = Assert.Single(ChartValidator.Validate(ChartNames.Flower, FlowerCsvWith(3, "Harvest_RewardExpRate", "lots")));
        Assert.Equal((4, "Harvest_RewardExpRate"), (fault.Row, fault.Column));
    }

    [Fact]
    public void An_unknown_table_is_a_fault_and_a_good_one_has_none()
    {
        Assert.Equal("KFF_Table_Weather: there is no such chart", Assert.Single(ChartValidator.Validate("Weather", "a\n1\n")).Message);
        Assert.Empty(ChartValidator.Validate("KFF_Table_City", CityCsv("1,Seoul,1,a")));
    }

    [Fact]
    public void Ranking_weeks_whose_dates_are_not_dates_are_refused()
    {
        // Replace changes every occurrence. The same moment ends the week on row 2 and starts the
        // week on row 3, so one replacement produces two faults.
        var csv = CsvReader.ResourceText(ChartNames.Ranking).Replace("2026.12.28/10:00:00", "next monday");
        var faults = ChartValidator.Validate(ChartNames.Ranking, csv);
        Assert.Equal([("EndDate", 2), ("StartDate", 3)], faults.Select(f => (f.Column!, f.Row)));
    }

    [Fact]
    public void Random_tables_either_load_whole_or_leave_the_held_list_alone()
    {
        // The fixed seed makes a failing table reproducible.
        var random = new Random(99);
        var data = new DataMgr();
        var good = CityCsv("1,Seoul,1,a", "2,Shanghai,5,b");
        data.LoadTableText(ChartNames.City, good);
        const string alphabet = "12x,\n\"<> ";
        for (var n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 30)];
            for (var i = 0; i < chars.Length; i++)
                chars[i] = alphabet[random.Next(alphabet.Length)];
            var csv = "No,key,NeedLevel,TextId_Name\n" + new string(chars);
            // The copy is needed: comparing the held list with a reference to itself would pass
            // whatever the load did.
            var before = data._cityInfo.ToList();
            try
            {
                data.LoadTableText(ChartNames.City, csv);
                // Only ChartDataException is caught below, so a failed assertion or another
                // exception type still fails the test.
                Assert.Equal(CsvReader.ParseRows(ChartNames.City, csv).Count, data._cityInfo.Count);
                Assert.Empty(ChartValidator.Validate("City", csv));
            }
            catch (ChartDataException)
            {
                Assert.Equal(before, data._cityInfo);
                Assert.NotEmpty(ChartValidator.Validate("City", csv));
            }
            // A table without usable rows loads as an empty list. The good cities are put back so
            // that the next refusal has something to lose; with an empty list before and after,
            // the check would prove little.
            if (data._cityInfo.Count == 0)
                data.LoadTableText(ChartNames.City, good);
        }
    }
}
