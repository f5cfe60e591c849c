using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>One row of a ranking list: an entry (none for placeholders and the full-list button) and its kind.</summary>
public sealed record RankingGridItemModel(RankingInfo? info, RankListItemCtrl.RankingListItemType type);
