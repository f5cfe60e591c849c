using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Data;

/// <summary>The game's language codes and how the device's language picks one.</summary>
public static class LanguageCode
{
    public const string Korean = "kr";
    public const string English = "en";
    public const string Chinese = "cn";

    /// <summary>The stored choice when there is one; otherwise Korean or simplified Chinese devices get their own, all others English.</summary>
    public static string Resolve(string stored, SystemLanguage system) =>
        stored.Length > 0
            ? stored
            : system switch
            {
                SystemLanguage.Korean => Korean,
                SystemLanguage.ChineseSimplified => Chinese,
                _ => English,
            };
}
