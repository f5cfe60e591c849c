using System.Reflection;

namespace QuilloFarm.Game;

/// <summary>
/// Values fixed when the game is built (MSBuild properties of the game project, stored as assembly metadata), so a
/// release can carry its own without a code change.
/// </summary>
public static class BuildSettings
{
    private static readonly Dictionary<string, string> Values = typeof(BuildSettings).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Where(a => a.Value != null)
        .GroupBy(a => a.Key)
        .ToDictionary(g => g.Key, g => g.Last().Value!);

    /// <summary>The build setting <paramref name="name"/>; a build without it is a packaging fault.</summary>
    public static string Get(string name) =>
        Values.TryGetValue(name, out var v) && v.Length > 0 ? v : throw new InvalidOperationException($"The build setting '{name}' is missing.");

    public static string? Find(string name) => Values.GetValueOrDefault(name);
}
