using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>The first-start onboarding. Its pages and spotlight are still to come; closing it starts the game again.</summary>
public sealed class OnboardingPopupCtrl : PopupCtrl
{
    public override void Init()
    {
        base.Init();
        hideCB = () => GameMgr.instance.StartGame();
    }
}
