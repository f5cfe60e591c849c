namespace QuilloFarm.Game.Data;

/// <summary>
/// The key the amounts are masked with in memory, so a memory scanner cannot search for a known value. Chosen once
/// per process; it only has to differ between runs, not be secret.
/// </summary>
internal static class AmountMask
{
    public static readonly long Key = BitConverter.ToInt64(Guid.NewGuid().ToByteArray(), 0) | 1;

    public static readonly int IntKey = (int)(Key >> 17);
}
