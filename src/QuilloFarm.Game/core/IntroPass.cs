using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Core;

/// <summary>
/// Goes through the start as a player does: the splash cards to the last and start, then a touch at the prompt. The
/// staged desktop scenes step through it once a frame; the test rig and the simulator's bots pass it in one go,
/// running frames while they wait.
/// </summary>
public static class IntroPass
{
    /// <summary>
    /// Passes the intro of <paramref name="gm"/> when it shows; <paramref name="runUntil"/> runs frames until its
    /// condition holds (or fails, naming what it waited for).
    /// </summary>
    public static void Pass(GameMgr gm, Action<Func<bool>, string> runUntil)
    {
        if (gm.introCtrl is not { } intro || !intro.GameObject.ActiveSelf) return;
        var splash = intro.splashCtrl!;
        runUntil(() => intro.isPrompt || splash.marketingGroup!.ActiveInHierarchy, "the splash cards or the intro's prompt");
        if (!intro.isPrompt)
        {
            splash.SetCurrentContent(splash._marketingContentRt.Length - 1, false);
            splash.startBtn!.OnClick.Invoke();
            runUntil(() => intro.isPrompt, "the intro's prompt");
        }
        intro.touchBtn!.OnClick.Invoke();
        runUntil(() => !intro.GameObject.ActiveSelf, "the intro to close");
    }

    /// <summary>One step through the intro; true once it is behind (the day's notices then are closed).</summary>
    public static bool Step(GameMgr gm)
    {
        if (gm.introCtrl is not { } intro || !intro.GameObject.ActiveSelf)
        {
            CloseNotices(gm);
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

    /// <summary>
    /// One step through the whole start: the intro, then the first start's onboarding and look (OK takes the first
    /// look and sets up the farm), and the tutorial is left out; true once the farm is set up.
    /// </summary>
    public static bool ThroughStart(GameMgr gm)
    {
        if (!Step(gm)) return false;
        if (gm.onboardingPopup is { } onboarding && onboarding.GameObject.ActiveSelf) onboarding.Hide();
        if (gm.avatarPopupCtrl is { btn: { } ok } avatar && avatar.GameObject.ActiveSelf && !avatar.isHide) ok.OnClick.Invoke();
        if (gm.currentLevelInfo == null || gm.introCtrl?.GameObject.ActiveSelf == true) return false;
        SkipTutorial(gm);
        return true;
    }

    // A staged picture is not about the tutorial: it ends where it stands, as its last step would.
    private static void SkipTutorial(GameMgr gm)
    {
        if (gm.isTutorial) gm.tutorialCtrl?.EndMainTutorial();
    }

    /// <summary>
    /// Closes the operator's notices of the day, which are not part of a staged picture. They also open later, when
    /// the first start's onboarding closes, so a scene calls this until its picture is taken.
    /// </summary>
    public static void CloseNotices(GameMgr gm)
    {
        foreach (var notice in new PopupCtrl?[] { gm.privatePopupCtrl, gm.eventPopupCtrl, gm.publicPopupCtrl, gm.storePopupCtrl })
            if (notice is { isHide: false, GameObject.ActiveSelf: true }) notice.Hide();
    }
}
