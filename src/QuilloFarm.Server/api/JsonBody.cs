using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace QuilloFarm.Server.Api;

/// <summary>Reads a request body as one JSON object within the server's size limit.</summary>
public static class JsonBody
{
    public static async Task<(JsonDocument? Doc, IResult? Error)> ReadObjectAsync(HttpContext ctx)
    {
        try
        {
            var doc = await JsonDocument.ParseAsync(ctx.Request.Body, default, ctx.RequestAborted);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                return (null, ApiError.Malformed("the body is not a JSON object"));
            }
            return (doc, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiError.Of(413, "TooLarge", "the body is too large"));
        }
        catch (JsonException)
        {
            return (null, ApiError.Malformed("the body is not valid JSON"));
        }
    }

    public static async Task<(string? Text, IResult? Error)> ReadTextAsync(HttpContext ctx)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.Body);
            return (await reader.ReadToEndAsync(ctx.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiError.Of(413, "TooLarge", "the body is too large"));
        }
    }

    /// <summary>A string member of 1 to <paramref name="max"/> characters, else null.</summary>
    public static string? String(JsonElement o, string name, int max = 256) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && s.Length <= max
            ? s : null;
}
