namespace QuilloFarm.Engine.Services;

/// <summary>Maps language tags of the operating system to <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    private static readonly string[] TraditionalRegions = ["tw", "hk", "mo"];

    /// <summary>
    /// The language of a tag such as "ko-KR", "zh-Hant-TW", or a POSIX locale such as "zh_TW.UTF-8".
    /// Chinese is traditional when the tag names the Hant script, or Taiwan, Hong Kong or Macao without the
    /// Hans script; every other Chinese tag, bare "zh" included, is simplified.
    /// </summary>
    public static SystemLanguage FromTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
            return SystemLanguage.Other;
        var end = tag.IndexOfAny(['.', '@']);
        var parts = (end >= 0 ? tag[..end] : tag).Trim().ToLowerInvariant().Split('-', '_');
        return parts[0] switch
        {
            "ko" => SystemLanguage.Korean,
            "en" => SystemLanguage.English,
            "zh" when parts.Contains("hant") => SystemLanguage.ChineseTraditional,
            "zh" when !parts.Contains("hans") && parts.Any(p => TraditionalRegions.Contains(p)) => SystemLanguage.ChineseTraditional,
            "zh" => SystemLanguage.ChineseSimplified,
            _ => SystemLanguage.Other,
        };
    }
}
