using System.Globalization;

namespace QuilloFarm.Server.Storage;

/// <summary>A value of a player-row column: text, 32-bit integer or double.</summary>
public readonly record struct CellValue(ColumnKind Kind, string? Text, long Integer, double Real)
{
    public static CellValue OfText(string s) => new(ColumnKind.Text, s, 0, 0);
    public static CellValue OfInteger(long v) => new(ColumnKind.Integer, null, v, 0);
    public static CellValue OfReal(double v) => new(ColumnKind.Real, null, 0, v);

    public object DbValue => Kind switch
    {
        ColumnKind.Text => Text!,
        ColumnKind.Integer => Integer,
        _ => Real,
    };

    /// <summary>The text the typed cell carries: numbers with "." and without exponent.</summary>
    public string WireText => Kind switch
    {
        ColumnKind.Text => Text!,
        ColumnKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        _ => Real.ToString("0.################", CultureInfo.InvariantCulture),
    };
}
