using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The first-start onboarding. However it is closed, its deactivation starts the game again, which now goes on to
/// the start popups and the game.
/// </summary>
public sealed class OnboardingPopupCtrl : PopupCtrl
{
    // Replaces the waited-popup hook: the onboarding is never in the start-popup queue.
    // Only a popup that has appeared restarts anything: the layout switches it off while building, and a world
    // being torn down disables it without switching it off.
    protected override void OnDisable()
    {
        if (!isInit || GameObject.ActiveSelf || GameMgr.instance is not { } gm || gm.GameObject.IsDestroyed) return;
        gm.StartGame();
    }
}
