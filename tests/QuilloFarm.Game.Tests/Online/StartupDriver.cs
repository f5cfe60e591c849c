using QuilloFarm.Engine;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>Stands where the game manager will: its start begins the online start-up chain.</summary>
internal sealed class StartupDriver : Component
{
    protected override void Start() => BackendMgr.instance.Init();
}
