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
}
