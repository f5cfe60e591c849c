using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace QuilloFarm.Server.Api;

/// <summary>Reads a request body as one JSON object within the server's size limit.</summary>
public static class JsonBody
{
    /// <summary>The body as a JSON object whose every text is valid Unicode, else a 400 (413 when too large) saying why.</summary>
    public static async Task<(JsonDocument? Doc, IResult? Error)> ReadObjectAsync(HttpContext ctx)
    {
        JsonDocument doc;
        try
        {
            doc = await JsonDocument.ParseAsync(ctx.Request.Body, default, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiError.Of(413, "TooLarge", "the body is too large"));
        }
        catch (JsonException e)
        {
            return (null, ApiError.Malformed("the body is not valid JSON" + (e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "")));
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            return (null, ApiError.Malformed("the body is not a JSON object"));
        }
        if (!ValidText(doc.RootElement))
        {
            doc.Dispose();
            return (null, ApiError.Malformed("the body holds a text that is not valid UTF-8 or has a lone surrogate"));
        }
        return (doc, null);
    }

    // The parser checks structure; texts are decoded on first read, so a broken one is found here, not mid-handler.
    static bool ValidText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    _ = e.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        if (!ValidText(p.Value)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (!ValidText(item)) return false;
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static async Task<(string? Text, IResult? Error)> ReadTextAsync(HttpContext ctx)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.Body, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true));
            return (await reader.ReadToEndAsync(ctx.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiError.Of(413, "TooLarge", "the body is too large"));
        }
        catch (System.Text.DecoderFallbackException)
        {
            return (null, ApiError.Malformed("the body is not valid UTF-8"));
        }
    }

    /// <summary>A string member of 1 to <paramref name="max"/> characters, else null.</summary>
    public static string? String(JsonElement o, string name, int max = 256) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && s.Length <= max
            ? s : null;

    /// <summary>Whether the member is absent or a string equal to <paramref name="expected"/>.</summary>
    public static bool AbsentOrEquals(JsonElement o, string name, string expected) =>
        !o.TryGetProperty(name, out var v) || (v.ValueKind == JsonValueKind.String && v.GetString() == expected);
}
