namespace QuilloFarm.Game.Online;

/// <summary>One ranking entry, built from the entry text "profile|nickname|level" and the answer's cells.</summary>
public sealed class RankingInfo
{
    public RankingInfo(string gamerInDate, int profile, string nickname, int rank, int coin, string lv)
    {
        this.gamerInDate = gamerInDate;
        this.profile = profile;
        this.nickname = nickname;
        this.rank = rank;
        this.coin = coin;
        this.lv = lv;
    }

    public string gamerInDate { get; }
    public int profile { get; }
    public string nickname { get; }

    /// <summary>The place, 1 = first.</summary>
    public int rank { get; }

    /// <summary>The score.</summary>
    public int coin { get; }

    /// <summary>The level as text; "" when the entry text has none.</summary>
    public string lv { get; }

    /// <summary>Whether the entry is among the prize winners of its week.</summary>
    public bool IsTopTen => rank is >= 1 and <= 10;

    /// <summary>
    /// The entry for an entry text of two or three pieces; null for any other count or a profile that is not a
    /// number, which the game ignores.
    /// </summary>
    public static RankingInfo? FromEntryText(string gamerInDate, string rankInfo, int rank, int coin)
    {
        var pieces = rankInfo.Split('|');
        if (pieces.Length is not (2 or 3)) return null;
        if (!int.TryParse(pieces[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var profile))
            return null;
        return new RankingInfo(gamerInDate, profile, pieces[1], rank, coin, pieces.Length == 3 ? pieces[2] : "");
    }
}
