/*
 * Checks the amounts the game counts with: BInt, a big whole number of thousandths with several
 * text forms, and SInt, a small signed integer. The stored number is 1000 times the shown one, so
 * 1500 reads as 1.50. The tests cover formatting, parsing, rounding, the stop at zero and the
 * independence of copies, and need no game world.
 */
using System.Numerics;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public class AmountTests
{
    /// <summary>
    /// Decimals are cut, not rounded: 1234567 is 1234.567 units and gives 1234.56 in the Korean
    /// form. The contract form steps by thousands with a letter (1.23A), while the Korean form
    /// steps by ten thousands, so 1,234,567.890 units become 123.45.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0", "0", "0")]
    [InlineData("5", "0.005", "0.00", "0.005", "0.005")]
    [InlineData("50", "0.050", "0.05", "0.050", "0.050")]
    [InlineData("1000", "1", "1", "1.000", "1")]
    [InlineData("1500", "1.50", "1.50", "1.500", "1.50")]
    [InlineData("12345", "12.34", "12.34", "12.345", "12.34")]
    [InlineData("1000000", "1.00A", "1000", "1000.000", "1,000.000")]
    [InlineData("1234567", "1.23A", "1234.56", "1234.567", "1,234.567")]
    [InlineData("1234567890", "1.23B", "123.45", "1234567.890", "1,234,567.890")]
    public void Text_forms_of_the_worked_examples(string value, string contract, string kor, string korFull, string full)
    {
        var b = new BInt(BigInteger.Parse(value, CultureInfo.InvariantCulture));
        Assert.Equal(
            (contract, kor, korFull, full),
            (b.ToContractString(2), b.ToKorString(2), b.ToKorFullString(true, 4), b.ToFullString()));
        Assert.Equal(contract, BInt.ToContractString(b.Get(), 2));
    }

    /// <summary>
    /// Two groups carry no letter, so 28 groups give magnitude 26, or Z. Beyond that the Z stays
    /// and a second letter counts on: 29 groups give 27, or ZA, and 53 give 51 = 26 + 25, or ZY.
    /// </summary>
    [Theory]
    [InlineData(28, "1.00Z")]
    [InlineData(29, "1.00ZA")]
    [InlineData(53, "1.00ZY")]
    public void Magnitude_letters_run_past_z(int digitGroups, string expected)
    {
        // digitGroups groups of three digits: one whole-unit group, the thousandths, and digitGroups - 2 magnitudes
        var v = BigInteger.Pow(10, 3 * (digitGroups - 1));
        Assert.Equal(expected, BInt.ToContractString(v, 2));
    }

    [Fact]
    public void Contract_form_of_a_value_with_its_second_group_zero()
    {
        Assert.Equal("2", BInt.ToContractString(2000, 2));
        // Unlike the plain 2 above, a value with a magnitude letter keeps its zero decimals. The
        // slice leaves the letter out of the comparison.
        Assert.Equal("2.000", BInt.ToContractString(2000_000, 3)[..5]);
        Assert.Equal("1.5", BInt.ToContractString(1500, 1));
    }

    [Fact]
    public void Korean_forms_of_very_large_values_fall_back_to_the_plain_form()
    {
        var v = BigInteger.Pow(10, 80);
        var plain = v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        // Builds the plain form by turning the last thousands comma into the decimal point.
        var expected = plain[..plain.LastIndexOf(',')] + "." + plain[(plain.LastIndexOf(',') + 1)..];
        Assert.Equal(expected, BInt.ToKorString(v, 2));
        Assert.Equal(expected, BInt.ToKorFullString(v, true, 4));
    }

    /// <summary>
    /// Text without a point is multiplied by 1000. With a point, the digits are joined as they
    /// stand, so 1.5 gives 15 and only three decimals yield true thousandths.
    /// </summary>
    [Theory]
    [InlineData("12", 12000)]
    [InlineData("1.5", 15)]
    [InlineData("1,234.567", 1234567)]
    [InlineData("1,234", 1234000)]
    [InlineData("-3", -3000)]
    public void Text_to_amount(string text, long expected) => Assert.Equal(expected, (long)new BInt(text).Get());

    [Theory]
    [InlineData(".")]
    [InlineData("abc")]
    [InlineData("1.2e5")]
    public void Text_that_is_no_amount_is_refused(string text) => Assert.Throws<FormatException>(() => new BInt(text));

    /// <summary>
    /// The factor first becomes a whole percentage: 12.5 goes to 12 and 13.5 to 14, giving 120 and
    /// 140. The product is then cut towards zero, so 3.5 becomes 3 and -3.5 becomes -3.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.125f, 120)]
    [InlineData(1000, 0.135f, 140)]
    [InlineData(7, 0.5f, 3)]
    [InlineData(-7, 0.5f, -3)]
    public void MulGet_rounds_the_percentage_half_to_even_and_truncates(long v, float factor, long expected)
    {
        var b = new BInt(v);
        Assert.Equal(expected, (long)b.MulGet(factor));
        Assert.Equal(v, (long)b.Get());
    }

    [Fact]
    public void Sub_stops_at_zero_unless_minus_is_allowed_and_decrement_never_goes_below_zero()
    {
        Assert.Equal(0, (int)new BInt(5).Sub(9, false).Get());
        Assert.Equal(-4, (int)new BInt(5).Sub(9, true).Get());
        var b = new BInt(0);
        // Has no effect at zero; had it gone to -1, the two increments below would end at 1.
        b--;
        Assert.Equal(0, (int)b.Get());
        b++;
        b++;
        Assert.Equal(2, (int)b.Get());
    }

    [Fact]
    public void Copies_are_independent_and_letters_follow_the_alphabet()
    {
        var a = new BInt(10);
        var copy = new BInt(a);
        a.Add(5);
        Assert.Equal((15, 10), ((int)a.Get(), (int)copy.Get()));
        Assert.Equal(("A", "c", "Z"), (BInt.Number2String(1, true), BInt.Number2String(3, false), BInt.Number2String(26, true)));
    }

    [Fact]
    public void SInt_adds_and_subtracts_below_zero()
    {
        var s = new SInt(3);
        // Sub changes the object and returns it, so the chain leaves 3 - 5 + 1 = -1 in s itself.
        s.Sub(5).Add(1);
        Assert.Equal(-1, s.Get());
        var copy = new SInt(s);
        s.Set(int.MaxValue);
        Assert.Equal((int.MaxValue, -1), (s.Get(), copy.Get()));
    }
}
