using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace QuilloFarm.Server.Api;

/// <summary>Failure answers: the status as text (what the game branches on), a code and a message.</summary>
public static class ApiError
{
    public static IResult Of(int status, string errorCode, string message) => new ErrorResult(status, errorCode, message, null);

    public static IResult BadSession() => Of(401, "BadSession", "sign in again");
    public static IResult Malformed(string message) => Of(400, "Malformed", message);
    public static IResult BadInput(string message) => Of(422, "BadInput", message);

    /// <summary>429 with the seconds to wait in "Retry-After".</summary>
    public static IResult TooMany(TimeSpan retryAfter, string message = "too many attempts, wait a little") =>
        new ErrorResult(429, "TooManyAttempts", message, retryAfter);

    /// <summary>503 with the seconds to wait in "Retry-After".</summary>
    public static IResult Unavailable(string errorCode, string message, TimeSpan retryAfter) =>
        new ErrorResult(503, errorCode, message, retryAfter);

    public static string Seconds(TimeSpan wait) =>
        Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    sealed class ErrorResult(int status, string errorCode, string message, TimeSpan? retryAfter) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            if (retryAfter is { } wait) ctx.Response.Headers.RetryAfter = Seconds(wait);
            return Results.Json(new { statusCode = status.ToString(CultureInfo.InvariantCulture), errorCode, message }, statusCode: status)
                .ExecuteAsync(ctx);
        }
    }
}
