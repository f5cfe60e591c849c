using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Core;

// The game manager's references that only the farm actions, drops and levels read: the fly-to targets on the
// heads-up display and the online manager as the farm sees it.
public sealed partial class GameMgr
{
    /// <summary>Where collected experience, coins and golden seeds, and collection items fly to.</summary>
    public Transform? expTr;
    public Transform? coinTr;
    public Transform? collectionTr;

    private IFarmBackend? _backend;

    /// <summary>The online manager as the farm uses it; tests may put their own in.</summary>
    public IFarmBackend? backend
    {
        get => _backend ?? (BackendMgr.hasInstance ? BackendMgr.instance : null);
        set => _backend = value;
    }

    /// <summary>The live player record.</summary>
    public UserData user => (backend ?? throw new InvalidOperationException("the game manager has no online manager")).user;
}
