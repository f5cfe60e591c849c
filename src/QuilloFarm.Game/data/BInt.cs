using System.Globalization;
using System.Numerics;
using System.Text;

namespace QuilloFarm.Game.Data;

/// <summary>
/// An unbounded amount counted in thousandths: the text forms show the value divided by 1000, so 1500 reads "1.50".
/// Kept masked in memory.
/// </summary>
public sealed class BInt
{
    private BigInteger _masked;

    public BInt(int v) => Set(v);

    public BInt(BigInteger v) => Set(v);

    public BInt(BInt other) => _masked = other._masked;

    public BInt(string v) => Set(v);

    public void Set(BigInteger val) => _masked = val ^ AmountMask.Key;

    /// <summary>"12" is 12 whole units (12000); "1.5" is 15 (the point only marks where thousandths start); "," is ignored.</summary>
    public void Set(string val)
    {
        if (!val.Contains('.'))
            val += ".000";
        var digits = val.Replace(".", "").Replace(",", "");
        if (!BigInteger.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{val}' is not an amount");
        Set(v);
    }

    public BigInteger Get() => _masked ^ AmountMask.Key;

    public BInt Add(BigInteger val)
    {
        Set(Get() + val);
        return this;
    }

    /// <summary>Subtracts; a negative result becomes 0 unless <paramref name="isAllowMinus"/>.</summary>
    public BInt Sub(BigInteger val, bool isAllowMinus)
    {
        var v = Get() - val;
        Set(v < 0 && !isAllowMinus ? BigInteger.Zero : v);
        return this;
    }

    public static BInt operator ++(BInt b) => b.Add(1);

    public static BInt operator --(BInt b) => b.Sub(1, false);

    /// <summary>v × r ÷ 100 with r = val × 100 rounded half to even (single precision); the value stays unchanged.</summary>
    public BigInteger MulGet(float val)
    {
        var percent = val * 100f;
        var r = new BigInteger(MathF.Round(percent, MidpointRounding.ToEven));
        return Get() * r / 100;
    }

    public static implicit operator BigInteger(BInt b) => b.Get();

    public static explicit operator BInt(BigInteger v) => new(v);

    public override string ToString() => Get().ToString(CultureInfo.InvariantCulture);

    public string ToContractString(int decimalCount) => ToContractString(Get(), decimalCount);

    public string ToKorString(int decimalCount) => ToKorString(Get(), decimalCount);

    public string ToKorFullString(bool isNeedPoint, int maxCount) => ToKorFullString(Get(), isNeedPoint, maxCount);

    public string ToFullString() => ToFullString(Get());

    /// <summary>Letter number <paramref name="index"/> of the alphabet, 1 = A.</summary>
    public static string Number2String(int index, bool isCaps) => ((char)((isCaps ? 'A' : 'a') + index - 1)).ToString();

    /// <summary>
    /// Whole units with dc decimals and a magnitude letter: A for thousands of units, B for millions, ... Z, then
    /// ZA ... ZY, ZZ, ZZA and so on. A negative value is its magnitude's form with "-" in front.
    /// </summary>
    public static string ToContractString(BigInteger v, int decimalCount)
    {
        if (v.Sign < 0)
            return "-" + ToContractString(-v, decimalCount);
        var dc = Math.Clamp(decimalCount, 0, 3);
        var groups = Groups(v);
        if (groups.Length == 1)
            return v.IsZero ? "0" : "0." + groups[0].PadLeft(3, '0');
        var text = new StringBuilder(groups[0]);
        if (!(groups.Length == 2 && groups[1] == "000"))
            text.Append('.').Append(groups[1], 0, dc);
        if (groups.Length >= 3)
            text.Append(MagnitudeLetters(groups.Length - 2));
        return text.ToString();
    }

    /// <summary>Whole units grouped by four digits (the Korean way), shown as the leading group with dc decimals.</summary>
    public static string ToKorString(BigInteger v, int decimalCount)
    {
        if (v.IsZero)
            return "0";
        if (v.Sign < 0)
            return "-" + ToKorString(-v, decimalCount);
        var dc = Math.Clamp(decimalCount, 0, 3);
        var (units, thousandths) = KorGroups(v);
        if (units.Count > 18)
            return PlainForm(v);
        if (units.Count == 0)
            return "0." + thousandths[..dc];
        var text = new StringBuilder(units[0]);
        if (units.Count >= 2)
        {
            if (!(units.Count == 2 && units[1] == "0000"))
                text.Append('.').Append(units[1], 0, dc);
        }
        else if (thousandths != "000")
        {
            text.Append('.').Append(thousandths, 0, dc);
        }
        return text.ToString();
    }

    /// <summary>The first <paramref name="maxCount"/> four-digit groups run together (zero groups left out), then the thousandths.</summary>
    public static string ToKorFullString(BigInteger v, bool isNeedPoint, int maxCount)
    {
        if (v.IsZero)
            return "0";
        if (v.Sign < 0)
            return "-" + ToKorFullString(-v, isNeedPoint, maxCount);
        var (units, thousandths) = KorGroups(v);
        if (units.Count > 18)
            return PlainForm(v);
        if (units.Count == 0)
            units.Add("0");
        var joined = Math.Clamp(maxCount, 0, units.Count);
        var text = new StringBuilder();
        for (var i = 0; i < joined; i++)
        {
            if (units[i] != "0000")
                text.Append(units[i]);
        }
        if (isNeedPoint && maxCount > joined)
            text.Append('.').Append(thousandths);
        return text.ToString();
    }

    /// <summary>Short values in the contract form with 2 decimals, longer ones in full with the thousandths after a point.</summary>
    public static string ToFullString(BigInteger v)
    {
        var grouped = Grouped(v);
        return grouped.Length < 8 ? ToContractString(v, 2) : PlainForm(v);
    }

    private static string Grouped(BigInteger v) => v.ToString("N0", CultureInfo.InvariantCulture);

    private static string[] Groups(BigInteger v) => Grouped(v).Split(',');

    /// <summary>The grouped text with its last "," made the decimal point ("0." in front when there is none).</summary>
    private static string PlainForm(BigInteger v)
    {
        var grouped = Grouped(v);
        var last = grouped.LastIndexOf(',');
        return last < 0 ? "0." + grouped : grouped[..last] + "." + grouped[(last + 1)..];
    }

    /// <summary>The whole units in four-digit groups from the left, and the thousandths padded to three digits.</summary>
    private static (List<string> Units, string Thousandths) KorGroups(BigInteger v)
    {
        var groups = Groups(v);
        var thousandths = groups[^1].PadLeft(3, '0');
        var whole = string.Concat(groups[..^1]);
        var units = new List<string>();
        var head = whole.Length % 4;
        if (head > 0)
            units.Add(whole[..head]);
        for (var i = head; i < whole.Length; i += 4)
            units.Add(whole.Substring(i, 4));
        return (units, thousandths);
    }

    private static string MagnitudeLetters(int m) =>
        m <= 26 ? Number2String(m, true) : "Z" + MagnitudeLetters(m - 26);
}
