using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// A secure store opened on a worker thread while the window opens (reading and decrypting its file, or probing the
/// keyring, takes a noticeable moment); the first use waits for it, which at start-up comes well after it is open.
/// The secrets every start reads are read on that worker too, once it is open, so that their first reads on the frame
/// thread find them there rather than wait for a keyring lookup (a process each). A read-ahead answers its name's
/// first read only, and a write or removal of the name drops it; writes go to the store at once, as before. The store
/// itself is used by one thread at a time.
/// </summary>
public sealed class OpeningSecureStore : ISecureStore
{
    private readonly Task<ISecureStore> _opening;
    private readonly Dictionary<string, Task<string?>> _readAhead = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Lock _using = new();

    public OpeningSecureStore(Task<ISecureStore> opening, IEnumerable<string>? readAhead = null)
    {
        _opening = opening;
        foreach (var name in readAhead ?? [])
            _readAhead[name] = opening.ContinueWith(o => Use(o.GetAwaiter().GetResult(), s => s.Get(name)), TaskScheduler.Default);
    }

    private T Use<T>(ISecureStore store, Func<ISecureStore, T> use)
    {
        lock (_using) return use(store);
    }

    private T Use<T>(Func<ISecureStore, T> use) => Use(_opening.GetAwaiter().GetResult(), use);

    public string? Get(string name)
    {
        Task<string?>? ahead;
        lock (_gate) _readAhead.Remove(name, out ahead);
        // A failed read-ahead fails this read as a direct read would.
        return ahead != null ? ahead.GetAwaiter().GetResult() : Use(s => s.Get(name));
    }

    public void Set(string name, string secret)
    {
        Forget(name);
        Use(s =>
        {
            s.Set(name, secret);
            return true;
        });
    }

    public void Remove(string name)
    {
        Forget(name);
        Use(s =>
        {
            s.Remove(name);
            return true;
        });
    }

    private void Forget(string name)
    {
        lock (_gate) _readAhead.Remove(name);
    }
}
