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
}
