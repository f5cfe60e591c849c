using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.Api;

/// <summary>The refusals shared by the player calls that write: maintenance and per-account limits.</summary>
public static class Guards
{
    static readonly TimeSpan MaintenanceRetry = TimeSpan.FromMinutes(1);

    /// <summary>503 while the operator has the server in maintenance; the status and notice calls stay open.</summary>
    public static IResult? Maintenance(ServerCore core) =>
        core.Operations.InMaintenance
            ? ApiError.Unavailable("Maintenance", "the server is in maintenance; see the notice", MaintenanceRetry)
            : null;

    /// <summary>429 with "Retry-After" when the key has used up its limit.</summary>
    public static IResult? Limit(AttemptLimiter limiter, string key) =>
        limiter.TryAcquire(key, out var wait) ? null : ApiError.TooMany(wait, "too many requests, wait a little");

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "";
}
