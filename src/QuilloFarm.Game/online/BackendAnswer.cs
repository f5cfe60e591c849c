using System.Text.Json;

namespace QuilloFarm.Game.Online;

/// <summary>
/// One answer of the game backend: a success flag, on failure the status as text ("401", "408", ...) with the
/// server's error code and message, and the answer's JSON.
/// </summary>
public sealed class BackendAnswer
{
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    public BackendAnswer(bool success, string statusCode, string text, string errorCode = "", string message = "")
    {
        Success = success;
        StatusCode = statusCode;
        Text = text;
        ErrorCode = errorCode;
        Message = message;
        Json = Parse(text);
    }

    public bool Success { get; }

    /// <summary>The HTTP status as decimal text; "408" when the call timed out, "502" when no answer came.</summary>
    public string StatusCode { get; }

    public string ErrorCode { get; }

    public string Message { get; }

    /// <summary>The answer's body as it came.</summary>
    public string Text { get; }

    /// <summary>The body read as JSON; an empty object when there is none or it is not JSON.</summary>
    public JsonElement Json { get; }

    public static BackendAnswer Timeout() => new(false, "408", "", "Timeout", "the server did not answer in time");

    public static BackendAnswer NoConnection(string message) => new(false, "502", "", "NoConnection", message);

    /// <summary>The text of a top-level member that is a string or a number; null when there is no such member.</summary>
    public string? GetString(string name)
    {
        if (Json.ValueKind != JsonValueKind.Object || !Json.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    /// <summary>The answer's "rows" list, or null when it has none.</summary>
    public JsonElement? Rows =>
        Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array
            ? rows
            : null;

    public override string ToString() => Success ? $"{StatusCode} {Text}" : $"{StatusCode} {ErrorCode} {Message}";

    private static JsonElement Parse(string text)
    {
        if (text.Length == 0) return EmptyObject;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return EmptyObject;
        }
    }
}
