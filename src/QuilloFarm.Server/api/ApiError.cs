using Microsoft.AspNetCore.Http;

namespace QuilloFarm.Server.Api;

/// <summary>Failure answers: the status as text (what the game branches on), a code and a message.</summary>
public static class ApiError
{
    public static IResult Of(int status, string errorCode, string message) =>
        Results.Json(new { statusCode = status.ToString(System.Globalization.CultureInfo.InvariantCulture), errorCode, message },
            statusCode: status);

    public static IResult BadSession() => Of(401, "BadSession", "sign in again");
    public static IResult Malformed(string message) => Of(400, "Malformed", message);
    public static IResult BadInput(string message) => Of(422, "BadInput", message);
    public static IResult TooMany() => Of(429, "TooManyAttempts", "too many attempts, wait a minute");
}
