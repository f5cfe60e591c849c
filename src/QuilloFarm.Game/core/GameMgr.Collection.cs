namespace QuilloFarm.Game.Core;

// The collection's side of the game manager: the notice on the collection button follows every count change, and a
// claim's coins are saved together with the spent items.
public sealed partial class GameMgr
{
    /// <summary>Binds the collection's rows and keeps the collection button's notice current from now on.</summary>
    public void SetCollection()
    {
        onCollectionChanged = () => collectionPopupCtrl?.CheckRewardOn();
        collectionPopupCtrl?.Set();
    }

    /// <summary>Writes the row with the spent items and the claim's coins, once the coins have been credited.</summary>
    public void SaveCollectionClaim() => backend?.SaveFieldInfoWithScores();
}
