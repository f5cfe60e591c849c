namespace QuilloFarm.Game.UI;

/// <summary>The collection of items and sets. Its pages and set rewards are still to come.</summary>
public sealed class CollectionPopupCtrl : PopupCtrl
{
    /// <summary>Fills the collection from the player's item counts.</summary>
    public void Set() { }
}
