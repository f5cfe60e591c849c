namespace QuilloFarm.Engine.Services;

/// <summary>A local notification to show once, <paramref name="FireAfterSeconds"/> from now.</summary>
public sealed record LocalNotification(
    long FireAfterSeconds,
    string Title,
    string Body,
    string Sound,
    IReadOnlyDictionary<string, string> UserData);
