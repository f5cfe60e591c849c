using System.Globalization;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// The entry text the game writes beside a score: "{profile}|{nickname}|{level}" (older clients: no level). Other
/// players' games split it at "|" and show the pieces, so nothing else gets in.
/// </summary>
public static class RankInfoText
{
    public const int MaxNickname = 64;

    /// <summary>Null when valid, else why not.</summary>
    public static string? Problem(string text)
    {
        var pieces = text.Split('|');
        if (pieces.Length is not (2 or 3)) return "\"RankInfo\" is \"profile|nickname|level\"";
        if (!IsNumber(pieces[0], 0, 9999)) return "the profile of \"RankInfo\" is a number from 0 to 9999";
        if (pieces[1].Length is 0 or > MaxNickname || pieces[1].Any(char.IsControl))
            return $"the nickname of \"RankInfo\" is 1 to {MaxNickname} printable characters";
        if (pieces.Length == 3 && !IsNumber(pieces[2], 1, 9999)) return "the level of \"RankInfo\" is a number from 1 to 9999";
        return null;
    }

    static bool IsNumber(string s, int min, int max) =>
        s.Length is > 0 and <= 4 && s.All(char.IsAsciiDigit) &&
        int.Parse(s, CultureInfo.InvariantCulture) is var v && v >= min && v <= max;
}
