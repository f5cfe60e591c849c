using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;
using StackExchange.Redis;

namespace QuilloFarm.Server.Api;

/// <summary>Resolves the bearer token of a player call to its account.</summary>
public static class Sessions
{
    static readonly object AccountKey = new();
    static readonly object UncheckedKey = new();

    /// <summary>
    /// Marks a write whose handler calls <see cref="LimitAsync"/> before it applies anything: on a cluster, a cached
    /// session's revocation mark is then asked in the same Redis round trip as the limiter's count.
    /// </summary>
    public sealed class CheckedWithLimit
    {
        public static readonly CheckedWithLimit Instance = new();
    }

    /// <summary>
    /// Marks a read whose handler asks a cached session's revocation mark in its own Redis script (see
    /// <see cref="TakeMark"/>): one call to Redis for both. When the handler does not take it, it is asked after.
    /// </summary>
    public sealed class CheckedInScript
    {
        public static readonly CheckedInScript Instance = new();
    }

    /// <summary>The "/v1" calls that need a live session: a call without one is answered "BadSession" before its handler runs.</summary>
    public static RouteGroupBuilder MapGroup(WebApplication app, ServerCore core)
    {
        var group = app.MapGroup("/v1");
        group.AddEndpointFilter(async (context, next) =>
        {
            var ctx = context.HttpContext;
            var metadata = ctx.GetEndpoint()?.Metadata;
            // Hashed once: every check below asks by the hash.
            var hash = core.SessionCache.Shared is not null && Token(ctx) is { } token ? Tokens.HashToken(token) : null;
            if (hash is not null && HttpMethods.IsGet(ctx.Request.Method) && core.SessionCache.Shared is { } shared
                && metadata?.GetMetadata<CheckedInScript>() is null
                && core.SessionCache.Find(hash, core.Time.GetUtcNow()) is { Suspended: false } cached)
            {
                // A read on a cached session: its revocation mark is asked beside the handler's own Redis calls (one
                // round trip for both), and the answer is given only once the mark says the session is live.
                var live = shared.IsLiveAsync(hash);
                ctx.Items[AccountKey] = cached;
                var answer = await next(context);
                if (await live) return answer;
                core.SessionCache.ForgetHere("t:" + hash);
                // Revoked, or Redis could not tell: the store decides.
                if (await AccountAsync(ctx, core) is { } account && account.GamerInDate == cached.GamerInDate) return answer;
                return ApiError.BadSession();
            }
            if (hash is not null && core.SessionCache.Shared is SharedState.Revocations
                && (metadata?.GetMetadata<CheckedWithLimit>() is not null || metadata?.GetMetadata<CheckedInScript>() is not null)
                && core.SessionCache.Find(hash, core.Time.GetUtcNow()) is { Suspended: false } cachedWrite)
            {
                ctx.Items[AccountKey] = cachedWrite;
                ctx.Items[UncheckedKey] = hash;
                var answer = await next(context);
                // A refusal given before the handler reached its limiter (nothing applied): still checked first.
                return await ConfirmAsync(ctx, core) ?? answer;
            }
            var found = await AccountAsync(ctx, core);
            if (found is null) return ApiError.BadSession();
            ctx.Items[AccountKey] = found;
            return await next(context);
        });
        return group;
    }

    /// <summary>The account the session group's filter found for this call.</summary>
    public static AccountRecord Caller(HttpContext ctx) =>
        ctx.Items[AccountKey] as AccountRecord ?? throw new InvalidOperationException("not a call of the session group");

    /// <summary>
    /// Counts one attempt of <paramref name="key"/> (429 past the limit), after confirming a cached session not yet
    /// checked ("BadSession" when revoked, and nothing counted). On a cluster both are one Redis script.
    /// </summary>
    public static async ValueTask<IResult?> LimitAsync(HttpContext ctx, ServerCore core, AttemptLimiter limiter, string key) =>
        (await LimitAndReadAsync(ctx, core, limiter, key, null)).Refused;

    /// <summary>
    /// <see cref="LimitAsync"/>, reading <paramref name="reads"/> in the same Redis script when there is one to run;
    /// Read is null when they were not read (the caller reads them itself).
    /// </summary>
    public static async ValueTask<(IResult? Refused, RedisValue[]? Read)> LimitAndReadAsync(HttpContext ctx, ServerCore core, AttemptLimiter limiter,
        string key, IReadOnlyList<(RedisKey Hash, RedisValue Field)>? reads)
    {
        if (ctx.Items[UncheckedKey] is string hash && core.SessionCache.Shared is SharedState.Revocations marks)
        {
            ctx.Items.Remove(UncheckedKey);
            (bool Marked, bool Taken, TimeSpan RetryAfter, RedisValue[] Read)? counted;
            try
            {
                counted = await limiter.TryAcquireUnlessMarkedAsync(key, marks.Key(hash), reads);
            }
            catch (RedisException)
            {
                // Cannot tell whether it is revoked: the store decides, then the limiter is asked alone.
                counted = null;
            }
            if (counted is { Marked: false } c) return c.Taken ? (null, reads is null ? null : c.Read) : (ApiError.TooMany(c.RetryAfter, "too many requests, wait a little"), null);
            if (await FromStoreAsync(ctx, core, hash) is { } refused) return (refused, null);
        }
        else if (await ConfirmAsync(ctx, core) is { } refused) return (refused, null);
        return (await Guards.LimitAsync(limiter, key), null);
    }

    /// <summary>
    /// The revocation mark of the caller's cached session, not yet asked, for the handler to ask in its own Redis
    /// script; null when there is none to ask. Once taken, a mark found set goes to <see cref="MarkedAsync"/>.
    /// </summary>
    public static (string Hash, RedisKey Key)? TakeMark(HttpContext ctx, ServerCore core)
    {
        if (ctx.Items[UncheckedKey] is not string hash || core.SessionCache.Shared is not SharedState.Revocations marks) return null;
        ctx.Items.Remove(UncheckedKey);
        return (hash, marks.Key(hash));
    }

    /// <summary>The taken mark was set: the store decides on the session ("BadSession" when ended, null when live).</summary>
    public static ValueTask<IResult?> MarkedAsync(HttpContext ctx, ServerCore core, string hash) => FromStoreAsync(ctx, core, hash);

    // A cached session not yet checked is asked about alone: null when live.
    static async ValueTask<IResult?> ConfirmAsync(HttpContext ctx, ServerCore core)
    {
        if (ctx.Items[UncheckedKey] is not string hash) return null;
        ctx.Items.Remove(UncheckedKey);
        return await core.SessionCache.Shared!.IsLiveAsync(hash) ? null : await FromStoreAsync(ctx, core, hash);
    }

    // Revoked, or Redis could not tell: the store decides.
    static async ValueTask<IResult?> FromStoreAsync(HttpContext ctx, ServerCore core, string hash)
    {
        core.SessionCache.ForgetHere("t:" + hash);
        if (await AccountAsync(ctx, core) is not { } found) return ApiError.BadSession();
        ctx.Items[AccountKey] = found;
        return null;
    }

    public static string? Token(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.Ordinal) && h.Length > 7 && h.Length < 200 ? h[7..] : null;
    }

    public static async ValueTask<AccountRecord?> AccountAsync(HttpContext ctx, ServerCore core)
    {
        var token = Token(ctx);
        if (token is null) return null;
        var now = core.Time.GetUtcNow();
        var account = await core.Store.TouchSessionAsync(Tokens.HashToken(token), now, now + core.Settings.SessionLifetime);
        return account is { Suspended: false } ? account : null;
    }
}
