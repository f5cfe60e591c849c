namespace QuilloFarm.Engine.Services;

/// <summary>The outcome of a web GET.</summary>
/// <param name="Success">True for a 2xx answer.</param>
/// <param name="Status">The HTTP status, or 0 when no answer came.</param>
/// <param name="Text">The answer's body ("" on failure).</param>
/// <param name="Error">What went wrong, or null on success.</param>
public sealed record WebGetResult(bool Success, int Status, string Text, string? Error);
