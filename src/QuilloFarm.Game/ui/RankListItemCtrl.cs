/*
 * Fills one row of a ranking list from an entry and a row type. Set picks the form: the full-list
 * button, a grey placeholder, a default row for rank 0, or a real entry whose nickname is masked
 * and then shortened. The same row can be set again with another type, so each form switches the
 * shared objects it depends on back on or off. Place runs last because it positions things by the
 * width of the texts just written.
 */
using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>One row of a ranking list: an entry with or without its score, a grey placeholder, or the full-list button.</summary>
public sealed class RankListItemCtrl : Component
{
    public enum RankingListItemType { Basic = 0, Public = 1, Loading = 2, Top1000 = 3 }

    /// <summary>The highest score a row shows.</summary>
    public const int MaxShownScore = 9999999;

    private static readonly Color LoadingGrey = Color.FromBytes(169, 169, 169);

    public Image? profileImg;
    public Text? rankText;
    public Text? nicknameText;
    public Text? scoreText;
    public Text? lvText;
    public RectTransform? coinRt;
    public Button? top100Btn;
    public GameObject? emptyBox;

    public void Set(RankingInfo? info, RankingListItemType type)
    {
        if (type == RankingListItemType.Top1000)
        {
            // This form only turns the button on; the row's other texts and objects stay as they
            // were.
            SetButton();
            return;
        }
        top100Btn?.GameObject.SetActive(false);
        if (type == RankingListItemType.Loading || info == null)
        {
            SetText(rankText, "");
            SetText(nicknameText, "PLAYER");
            if (nicknameText != null) nicknameText.Color = LoadingGrey;
            scoreText?.GameObject.SetActive(false);
            SetText(lvText, "");
            emptyBox?.SetActive(true);
            return;
        }
        emptyBox?.SetActive(false);
        // Rank 0 stands for no place in the ranking, so the entry's other fields are ignored.
        if (info.rank == 0)
        {
            SetDefault();
            return;
        }
        var backend = BackendMgr.instance;
        if (profileImg != null)
        {
            // The player's own row borrows the picture on the ranking screen, so the two agree
            // even if the fetched entry carries another profile number. Both the id and the
            // nickname must match.
            var own = info.gamerInDate == backend.myRankInDate && info.nickname == backend.nickname;
            profileImg.Sprite = own && GameMgr.instance.rankingCtrl?.profileImg?.Sprite is { } current ? current : RankingCtrl.ProfileSprite(info.profile);
        }
        var rank = info.rank.ToString(CultureInfo.InvariantCulture);
        var basic = type == RankingListItemType.Basic;
        SetText(rankText, rank);
        // Masking comes first, so the cut works on the text that is really shown.
        SetText(nicknameText, Truncate(RankingCtrl.MaskBadWords(info.nickname), info.rank, basic));
        // Undoes the grey a placeholder may have left on this row.
        if (nicknameText != null) nicknameText.Color = Color.Black;
        if (scoreText != null)
        {
            scoreText.GameObject.SetActive(basic);
            // Written even when the score is hidden, because Place measures this text.
            scoreText.Value = ScoreString(info.coin);
        }
        SetText(lvText, info.lv);
        Place();
    }

    /// <summary>A row for a missing own entry.</summary>
    public void SetDefault()
    {
        top100Btn?.GameObject.SetActive(false);
        emptyBox?.SetActive(false);
        if (profileImg != null && BackendMgr.instance.user is { } user) profileImg.Sprite = RankingCtrl.ProfileSprite(user.Profile);
        SetText(rankText, "---");
        SetText(nicknameText, "");
        if (scoreText != null)
        {
            scoreText.GameObject.SetActive(true);
            scoreText.Value = "0";
        }
        SetText(lvText, "");
        Place();
    }

    public void SetButton()
    {
        if (top100Btn == null) return;
        top100Btn.GameObject.SetActive(true);
        // Set can run many times on one row; without this, one press would run a listener for each
        // earlier call.
        top100Btn.OnClick.RemoveAllListeners();
        top100Btn.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            if (GameMgr.instance.rankingCtrl is { } ranking) GameMgr.instance.topRankingPopupCtrl?.Show(ranking.weekIdx);
        });
    }

    /// <summary>
    /// The nickname as a row shows it: one that would make the row's text (nickname, rank and two) longer than 20
    /// (25 without score) is cut to 15 (20) less the rank's digits and ends in "...".
    /// </summary>
    public static string Truncate(string nickname, int rank, bool withScore)
    {
        // With a score and rank 7, 17 characters give 17 + 1 + 2 = 20 and stay whole; 18 give 21
        // and are cut to 15 - 1 = 14 plus "...".
        var digits = rank.ToString(CultureInfo.InvariantCulture).Length;
        var (limit, keep) = withScore ? (20, 15) : (25, 20);
        if (nickname.Length + digits + 2 <= limit) return nickname;
        return nickname[..Math.Clamp(keep - digits, 0, nickname.Length)] + "...";
    }

    /// <summary>A score with thousands separators, capped at <see cref="MaxShownScore"/>.</summary>
    public static string ScoreString(int coin) =>
        Common.GetCommaString(Math.Min(coin, MaxShownScore).ToString(CultureInfo.InvariantCulture));

    // The nickname follows the rank, the coin icon sits left of the score.
    private void Place()
    {
        if (rankText != null && nicknameText != null)
        {
            var rt = nicknameText.RectTransform;
            // The gap grows by 5 for each rank character: "10" puts the nickname 15 past the
            // rank's width, "---" 20.
            rt.AnchoredPosition = new Vector2(rankText.PreferredWidth + (rankText.Value.Length * 5 + 5), rt.AnchoredPosition.Y);
        }
        if (coinRt != null && scoreText != null)
            coinRt.AnchoredPosition = new Vector2(-20 - scoreText.PreferredWidth, coinRt.AnchoredPosition.Y);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
