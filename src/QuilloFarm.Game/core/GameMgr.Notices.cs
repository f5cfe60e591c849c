namespace QuilloFarm.Game.Core;

// The start-up and shop notice checks come with the notice popups; until then no notice is ever due.
public sealed partial class GameMgr
{
    /// <summary>Shows the private notice when one is due; true when shown (it calls <see cref="StartGame"/> on closing).</summary>
    public bool CheckPrivatePopup() => false;

    public void CheckEventPopup() { }

    public void CheckPublicPopup() { }

    public void ShowPublicPopup() { }

    public void CheckStorePopup() { }

    /// <summary>Shows the nightly maintenance notice of the ranking; true when shown.</summary>
    public bool CheckRankingBalancePopup() => false;
}
