using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>The ranking screen. Its lists, countdown and login are still to come; it shows and hides its panel.</summary>
public sealed class RankingCtrl : Component
{
    /// <summary>The screen's panel on the heads-up canvas.</summary>
    public GameObject? rankingPanel;

    public void Show() => rankingPanel?.SetActive(true);

    public void Hide() => rankingPanel?.SetActive(false);

    public void ShowPrize() => GameMgr.instance.prizePopupCtrl?.Show();

    public void ShowCatalog() => GameMgr.instance.catalogPopupCtrl?.Show();
}
