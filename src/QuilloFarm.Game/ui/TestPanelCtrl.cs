using QuilloFarm.Engine;

namespace QuilloFarm.Game.UI;

/// <summary>The test build's panel of developer actions. Its actions are still to come.</summary>
public sealed class TestPanelCtrl : Component
{
}
