namespace QuilloFarm.Engine.Services;

/// <summary>The device's system language, as far as the game tells languages apart.</summary>
public enum SystemLanguage
{
    Other,
    Korean,
    English,
    ChineseSimplified,
    ChineseTraditional,
}
