using QuilloFarm.Game.Core;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// The staged scenes go through the start as a player does: the splash cards to the last and start, then a touch at
/// the prompt; the day's notices that open then are closed.
/// </summary>
internal static class IntroPass
{
    /// <summary>One step through the intro; true once it is behind.</summary>
    public static bool Step(GameMgr gm)
    {
        if (gm.introCtrl is not { } intro || !intro.GameObject.ActiveSelf)
        {
            // The operator's notices of the day are not part of a staged picture.
            foreach (var notice in new Game.UI.PopupCtrl?[] { gm.privatePopupCtrl, gm.eventPopupCtrl, gm.publicPopupCtrl, gm.storePopupCtrl })
                if (notice is { isHide: false, GameObject.ActiveSelf: true }) notice.Hide();
            return true;
        }
        if (intro.splashCtrl is { marketingGroup.ActiveInHierarchy: true, startBtn: { } start } splash)
        {
            splash.SetCurrentContent(splash._marketingContentRt.Length - 1, true);
            start.OnClick.Invoke();
        }
        if (intro.isPrompt) intro.touchBtn?.OnClick.Invoke();
        return false;
    }
}
