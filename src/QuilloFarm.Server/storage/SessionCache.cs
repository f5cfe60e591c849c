using System.Collections.Concurrent;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// Live sessions this process has read lately, so a player call does not read the database for its bearer token.
/// A store forgets a session as part of whatever revokes it (logout, suspension, a sign-in pruning old sessions),
/// before that write is acknowledged, and tells its peers through <see cref="Broadcast"/> when it has any. A
/// revocation made where this process cannot hear it (another process on the same file, a peer whose message was
/// lost) shows here after <see cref="Lifetime"/> at the latest, since an entry is trusted only that long.
/// </summary>
public sealed class SessionCache(TimeSpan lifetime, TimeProvider? time = null, int capacity = 100_000)
{
    sealed record Entry(AccountRecord Account, long ExpiresAt, DateTimeOffset ReadAt);

    readonly TimeProvider _time = time ?? TimeProvider.System;

    readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    long _generation;

    /// <summary>How long an entry is trusted without reading the store; zero turns the cache off.</summary>
    public TimeSpan Lifetime => lifetime;

    /// <summary>Tells the other nodes what was forgotten here ("t:" token hash, "a:" account key, "l:" login name).</summary>
    public Func<string, Task>? Broadcast { get; set; }

    /// <summary>Taken before reading a session from the store; a forget in between makes <see cref="Put"/> drop the read.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>The account of a session read within the lifetime and not expired; null when the store must be asked.</summary>
    public AccountRecord? Find(string tokenHash, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(tokenHash, out var e)) return null;
        if (_time.GetUtcNow() - e.ReadAt < lifetime && e.ExpiresAt > now.UtcTicks) return e.Account;
        _entries.TryRemove(new KeyValuePair<string, Entry>(tokenHash, e));
        return null;
    }

    /// <param name="generation">the <see cref="Generation"/> taken before the store was read</param>
    public void Put(string tokenHash, AccountRecord account, long expiresAt, long generation)
    {
        if (lifetime <= TimeSpan.Zero) return;
        if (_entries.Count >= capacity) Sweep();
        _entries[tokenHash] = new Entry(account, expiresAt, _time.GetUtcNow());
        // A revocation that ran while the store was read may have missed this entry: drop it, the next call reads again.
        if (Generation != generation) _entries.TryRemove(tokenHash, out _);
    }

    public Task ForgetTokenAsync(string tokenHash) => ForgetAsync("t:" + tokenHash);

    public Task ForgetAccountAsync(string gamerInDate) => ForgetAsync("a:" + gamerInDate);

    public Task ForgetLoginAsync(string loginId) => ForgetAsync("l:" + loginId);

    /// <summary>For an ending whose sessions are not named one by one (a replayed resume token's family).</summary>
    public Task ForgetAllAsync() => ForgetAsync("*");

    async Task ForgetAsync(string what)
    {
        ForgetHere(what);
        if (Broadcast is { } tell) await tell(what);
    }

    /// <summary>Applies a forget, this node's or a peer's ("t:", "a:" or "l:" and the value); anything else clears all.</summary>
    public void ForgetHere(string what)
    {
        Interlocked.Increment(ref _generation);
        var value = what.Length > 2 ? what[2..] : "";
        switch (what[..Math.Min(2, what.Length)])
        {
            case "t:":
                _entries.TryRemove(value, out _);
                break;
            case "a:":
                foreach (var (key, e) in _entries)
                    if (e.Account.GamerInDate == value) _entries.TryRemove(key, out _);
                break;
            case "l:":
                foreach (var (key, e) in _entries)
                    if (e.Account.LoginId == value) _entries.TryRemove(key, out _);
                break;
            default:
                _entries.Clear();
                break;
        }
    }

    void Sweep()
    {
        var now = _time.GetUtcNow();
        foreach (var (key, e) in _entries)
            if (now - e.ReadAt >= lifetime) _entries.TryRemove(key, out _);
        if (_entries.Count >= capacity) _entries.Clear();
    }
}
