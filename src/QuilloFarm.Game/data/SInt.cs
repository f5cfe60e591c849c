/*
 * Holds the number XORed with AmountMask.IntKey; Set masks it, Get undoes that with the same XOR,
 * and arithmetic goes through both.
 */
namespace QuilloFarm.Game.Data;

/// <summary>A 32-bit integer kept masked in memory.</summary>
public sealed class SInt
{
    private int _masked;

    public SInt(int v) => Set(v);

    public SInt(SInt other) => _masked = other._masked;

    public void Set(int v) => _masked = v ^ AmountMask.IntKey;

    public int Get() => _masked ^ AmountMask.IntKey;

    /// <summary>
    /// Changes this instance and returns it, not a copy; overflow wraps, so int.MaxValue plus 1
    /// gives int.MinValue.
    /// </summary>
    public SInt Add(int val)
    {
        Set(unchecked(Get() + val));
        return this;
    }

    /// <summary>Subtracts; the result may be negative.</summary>
    public SInt Sub(int val)
    {
        Set(unchecked(Get() - val));
        return this;
    }

    public override string ToString() => Get().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
