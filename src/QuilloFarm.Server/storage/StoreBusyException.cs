namespace QuilloFarm.Server.Storage;

/// <summary>The store's write queue is full; the caller should come back after <see cref="RetryAfter"/>.</summary>
public sealed class StoreBusyException(TimeSpan retryAfter) : Exception("the store is busy")
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}
