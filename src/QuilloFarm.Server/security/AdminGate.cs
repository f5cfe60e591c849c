using System.Net;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Who may make an operator call: a configured admin key in "X-Admin-Key", from a loopback address unless remote
/// administration is allowed. A caller without an address (a Unix socket, behind which a proxy may forward anyone)
/// counts as remote. Wrong keys are limited per address: past the limit the address is refused whatever key it
/// sends until its window ends, so the answers tell a guesser nothing; each such refusal carries "Retry-After".
/// </summary>
public static class AdminGate
{
    public const string KeyHeader = "X-Admin-Key";

    /// <summary>Null when the call may go on, else the refusal to answer.</summary>
    public static IResult? Check(HttpContext ctx, ServerCore core)
    {
        if (core.Settings.AdminKey.Length == 0) return ApiError.Of(404, "NotFound", "not found");
        var ip = ctx.Connection.RemoteIpAddress;
        if (!core.Settings.AllowRemoteAdmin && (ip is null || !IPAddress.IsLoopback(ip)))
            return ApiError.Of(403, "Forbidden", "operator calls are taken on loopback only");
        var address = ip?.ToString() ?? "";
        if (core.AdminGuesses.IsSpent(address, out var wait)) return ApiError.TooMany(wait, "too many wrong admin keys, wait a little");
        var key = ctx.Request.Headers[KeyHeader].ToString();
        if (key.Length > 0 && Tokens.SecretEquals(key, core.Settings.AdminKey)) return null;
        // Only wrong keys count, so the operator's own calls never use the allowance up.
        core.AdminGuesses.TryAcquire(address);
        return ApiError.Of(401, "BadAdminKey", "wrong admin key");
    }
}
