/*
 * Each instance keeps its secrets in its own dictionary, so they are gone once it is.
 */
namespace QuilloFarm.Engine.Services;

/// <summary>A secure store held in memory only, for tests and the headless host.</summary>
public sealed class MemorySecureStore : ISecureStore
{
    /// <summary>
    /// Names match by exact characters, so "Key" and "key" hold separate secrets.
    /// </summary>
    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _secrets.GetValueOrDefault(name);
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Refusing null here lets a null from Get mean only that the name is absent.
        ArgumentNullException.ThrowIfNull(secret);
        _secrets[name] = secret;
    }

    public void Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _secrets.Remove(name);
    }
}
