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

    /// <summary>
    /// Every node tells the others which sessions it revoked, so their caches drop them at once. A message lost (a
    /// node reconnecting) leaves a revoked session usable on a peer for the cache's lifetime at most.
    /// </summary>
    public static void ShareSessionForgets(ConnectionMultiplexer redis, string prefix, SessionCache cache)
    {
        var channel = RedisChannel.Literal(prefix + "sessions:forget");
        var sender = Guid.NewGuid().ToString("N");
        // A process without a cache of its own (the operator's command line) still tells the nodes.
        if (cache.Lifetime > TimeSpan.Zero)
            redis.GetSubscriber().Subscribe(channel, (_, message) =>
            {
                var text = (string?)message ?? "";
                var split = text.IndexOf(' ');
                if (split > 0 && text[..split] != sender) cache.ForgetHere(text[(split + 1)..]);
            });
        cache.Broadcast = async what =>
        {
            try
            {
                await redis.GetSubscriber().PublishAsync(channel, sender + " " + what);
            }
            catch (RedisException)
            {
                // The revocation is committed; the peers' caches let it go within their lifetime.
            }
        };
    }
}
