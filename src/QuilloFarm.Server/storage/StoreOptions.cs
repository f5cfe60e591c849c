namespace QuilloFarm.Server.Storage;

public sealed class StoreOptions
{
    /// <summary>Writes that may wait for the writer; beyond it a write is refused as busy.</summary>
    public int WriteQueueCapacity { get; init; } = 4096;

    /// <summary>What a refused caller is told to wait.</summary>
    public TimeSpan BusyRetryAfter { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The data folder already holds data (its site key): an empty database file is a loss, not a fresh install.</summary>
    public bool ExpectData { get; init; }

    /// <summary>Write the rank snapshot at a clean stop; only for the server itself, never a second process beside it.</summary>
    public bool KeepRankSnapshot { get; init; }

    /// <summary>Sessions read lately; off unless given, so a command beside the server never trusts a stale one.</summary>
    public SessionCache Sessions { get; init; } = new(TimeSpan.Zero);
}
