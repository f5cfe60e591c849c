/*
 * Checks, in one table-driven test, how SystemLanguages.FromTag maps a locale tag to a language
 * the game distinguishes. Tags come both hyphenated and in the POSIX form with an underscore,
 * encoding and modifier.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class SystemLanguagesTests
{
    /// <summary>
    /// For Chinese an explicit script outranks the region, so zh-Hans-HK is simplified although
    /// zh_HK is traditional; a bare zh counts as simplified. Empty and null tags give Other and do
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-MO", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Other)]
    [InlineData("C", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Other)]
    [InlineData(null, SystemLanguage.Other)]
    public void Language_tags_map_to_the_languages_the_game_tells_apart(string? tag, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromTag(tag));
    }
}
