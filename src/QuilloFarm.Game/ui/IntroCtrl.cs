using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>The intro shown at start-up. Its pages are still to come: it goes straight on to the game.</summary>
public sealed class IntroCtrl : Component
{
    public void Show()
    {
        GameObject.SetActive(false);
        GameMgr.instance.StartGame();
    }
}
