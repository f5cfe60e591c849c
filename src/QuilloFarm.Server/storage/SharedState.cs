using StackExchange.Redis;

namespace QuilloFarm.Server.Storage;

/// <summary>The Redis connection of the nodes' shared state.</summary>
public static class SharedState
{
    /// <exception cref="StoreOpenException">Redis cannot be reached</exception>
    public static ConnectionMultiplexer Connect(string endpoint)
    {
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(endpoint);
        }
        catch (ArgumentException e)
        {
            throw new StoreOpenException("the Redis endpoint cannot be read: " + e.Message, e);
        }
        // Only the addresses: the configuration may hold a password.
        var where = string.Join(", ", options.EndPoints.Select(e => e.ToString()));
        try
        {
            options.AbortOnConnectFail = true;
            options.ConnectTimeout = 5000;
            return ConnectionMultiplexer.Connect(options);
        }
        catch (RedisException e)
        {
            throw new StoreOpenException($"Redis at {where} cannot be used: {e.Message.Split('\n')[0]}", e);
        }
    }

    /// <summary>Revoked sessions marked in Redis, so every node's cache checks them with one cheap call.</summary>
    public sealed class Revocations(IDatabase db, string prefix) : ISharedRevocations
    {
        public static readonly TimeSpan MarkKept = TimeSpan.FromMinutes(10);

        public RedisKey Key(string tokenHash) => prefix + "session-revoked:" + tokenHash;

        public async Task MarkRevokedAsync(IReadOnlyCollection<string> tokenHashes, TimeSpan trusted)
        {
            // Kept well past the longest trust of a cached entry (counted from before its read) on any node, even one
            // trusting longer than the node or command marking here.
            var keep = TimeSpan.FromTicks(Math.Max(2 * trusted.Ticks, MarkKept.Ticks));
            await Task.WhenAll(tokenHashes.Select(h => db.StringSetAsync(Key(h), "1", keep)));
        }

        public async ValueTask<bool> IsLiveAsync(string tokenHash)
        {
            try
            {
                return !await db.KeyExistsAsync(Key(tokenHash));
            }
            catch (RedisException)
            {
                // Cannot tell: the store is asked instead.
                return false;
            }
        }
    }
}
