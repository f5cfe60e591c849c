using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Resolves the bearer token of a player call to its account.</summary>
public static class Sessions
{
    static readonly object AccountKey = new();

    /// <summary>The "/v1" calls that need a live session: a call without one is answered "BadSession" before its handler runs.</summary>
    public static RouteGroupBuilder MapGroup(WebApplication app, ServerCore core)
    {
        var group = app.MapGroup("/v1");
        group.AddEndpointFilter(async (context, next) =>
        {
            var ctx = context.HttpContext;
            if (Token(ctx) is { } token && HttpMethods.IsGet(ctx.Request.Method) && core.SessionCache.Shared is { } shared
                && core.SessionCache.Find(Tokens.HashToken(token), core.Time.GetUtcNow()) is { Suspended: false } cached)
            {
                // A read on a cached session: its revocation mark is asked beside the handler's own Redis calls (one
                // round trip for both), and the answer is given only once the mark says the session is live.
                var live = shared.IsLiveAsync(Tokens.HashToken(token));
                ctx.Items[AccountKey] = cached;
                var answer = await next(context);
                if (await live) return answer;
                core.SessionCache.ForgetHere("t:" + Tokens.HashToken(token));
                // Revoked, or Redis could not tell: the store decides.
                if (await AccountAsync(ctx, core) is { } account && account.GamerInDate == cached.GamerInDate) return answer;
                return ApiError.BadSession();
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
