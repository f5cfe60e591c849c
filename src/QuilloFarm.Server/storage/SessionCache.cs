using System.Collections.Concurrent;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// Live sessions this process has read lately, so a player call does not read the database for its bearer token.
/// A store forgets a session as part of whatever revokes it (logout, suspension, a sign-in pruning old sessions),
/// before that write is acknowledged. With <see cref="Shared"/> set (several nodes), the revoked tokens are also
/// marked there before the acknowledgement, and a cached entry is used only after asking whether it is marked, so a
/// revocation on any node holds on the next call everywhere. Without it, a revocation this process cannot hear of
/// (another process on the same file) shows here after <see cref="Lifetime"/> at the latest.
/// </summary>
public sealed class SessionCache(TimeSpan lifetime, TimeProvider? time = null, int capacity = 100_000)
{
    // ReadAt on the server's clock (which tests move), Ticks on the machine's: the shared marks expire by the latter.
    sealed record Entry(AccountRecord Account, long ExpiresAt, DateTimeOffset ReadAt, long Ticks);

    /// <summary>Taken before a store read: what <see cref="Put(string, AccountRecord, long, ReadMark)"/> needs to trust it.</summary>
    public readonly record struct ReadMark(long Generation, DateTimeOffset At, long Ticks);

    readonly TimeProvider _time = time ?? TimeProvider.System;

    readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    long _generation;

    /// <summary>How long an entry is trusted without reading the store; zero turns the cache off.</summary>
    public TimeSpan Lifetime => lifetime;

    /// <summary>The revocations every node sees, or null on a store of one process.</summary>
    public ISharedRevocations? Shared { get; set; }

    /// <summary>Taken before reading a session from the store; a forget in between makes <see cref="Put"/> drop the read.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>The account of a session read within the lifetime and not expired; null when the store must be asked.</summary>
    public AccountRecord? Find(string tokenHash, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(tokenHash, out var e)) return null;
        if (_time.GetUtcNow() - e.ReadAt < lifetime && Environment.TickCount64 - e.Ticks < lifetime.TotalMilliseconds && e.ExpiresAt > now.UtcTicks)
            return e.Account;
        _entries.TryRemove(new KeyValuePair<string, Entry>(tokenHash, e));
        return null;
    }

    /// <summary>
    /// <see cref="Find"/>, and with <see cref="Shared"/> set only once it says the token is not marked revoked; a
    /// shared state that cannot answer sends the call to the store.
    /// </summary>
    public async ValueTask<AccountRecord?> FindAsync(string tokenHash, DateTimeOffset now)
    {
        var account = Find(tokenHash, now);
        if (account is null || Shared is not { } shared) return account;
        if (await shared.IsLiveAsync(tokenHash)) return account;
        _entries.TryRemove(tokenHash, out _);
        return null;
    }

    public ReadMark BeginRead() => new(Generation, _time.GetUtcNow(), Environment.TickCount64);

    /// <summary>Caches a store read, trusted from when the read began (a revocation marked after that is seen).</summary>
    public void Put(string tokenHash, AccountRecord account, long expiresAt, ReadMark mark)
    {
        if (lifetime <= TimeSpan.Zero) return;
        if (_entries.Count >= capacity) Sweep();
        _entries[tokenHash] = new Entry(account, expiresAt, mark.At, mark.Ticks);
        if (Generation != mark.Generation) _entries.TryRemove(tokenHash, out _);
    }

    /// <summary>
    /// Forgets the revoked sessions here and marks them for every node; completes once they are marked.
    /// </summary>
    /// <exception cref="StackExchange.Redis.RedisException">the shared state did not take the marks (the revocation stays committed)</exception>
    public async Task RevokedAsync(IReadOnlyCollection<string> tokenHashes)
    {
        if (tokenHashes.Count == 0) return;
        foreach (var h in tokenHashes) ForgetHere("t:" + h);
        if (Shared is { } shared) await shared.MarkRevokedAsync(tokenHashes, lifetime);
    }

    /// <param name="generation">the <see cref="Generation"/> taken before the store was read</param>
    public void Put(string tokenHash, AccountRecord account, long expiresAt, long generation)
    {
        if (lifetime <= TimeSpan.Zero) return;
        if (_entries.Count >= capacity) Sweep();
        _entries[tokenHash] = new Entry(account, expiresAt, _time.GetUtcNow(), Environment.TickCount64);
        // A revocation that ran while the store was read may have missed this entry: drop it, the next call reads again.
        if (Generation != generation) _entries.TryRemove(tokenHash, out _);
    }

    public Task ForgetTokenAsync(string tokenHash) => ForgetAsync("t:" + tokenHash);

    public Task ForgetAccountAsync(string gamerInDate) => ForgetAsync("a:" + gamerInDate);

    public Task ForgetLoginAsync(string loginId) => ForgetAsync("l:" + loginId);

    /// <summary>For an ending whose sessions are not named one by one (a replayed resume token's family).</summary>
    public Task ForgetAllAsync() => ForgetAsync("*");

    Task ForgetAsync(string what)
    {
        ForgetHere(what);
        return Task.CompletedTask;
    }

    /// <summary>Applies a forget ("t:", "a:" or "l:" and the value); anything else clears all.</summary>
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
            if (now - e.ReadAt >= lifetime || Environment.TickCount64 - e.Ticks >= lifetime.TotalMilliseconds) _entries.TryRemove(key, out _);
        if (_entries.Count >= capacity) _entries.Clear();
    }
}

/// <summary>Revoked sessions as every node sees them (Redis on a cluster).</summary>
public interface ISharedRevocations
{
    /// <summary>Marks the tokens revoked for longer than any node trusts a cached session (<paramref name="trusted"/>).</summary>
    /// <exception cref="StackExchange.Redis.RedisException">the marks were not taken</exception>
    Task MarkRevokedAsync(IReadOnlyCollection<string> tokenHashes, TimeSpan trusted);

    /// <summary>True when the token is not marked revoked; false when it is, or when that cannot be told now.</summary>
    ValueTask<bool> IsLiveAsync(string tokenHash);
}
