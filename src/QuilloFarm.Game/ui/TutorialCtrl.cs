using System.Collections;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The guided first session. Its spotlight holes are laid out; its steps and panel are still to come.
/// </summary>
// Stand-in: no step is shown yet (no text, next button, arrows or step actions, no side lessons). Requests are
// noted, and the main tutorial ends as soon as it begins (the new player's first save), so a new player can play.
public sealed class TutorialCtrl : Component
{
    /// <summary>Covers the navigation bar while a step must not be left.</summary>
    public RectTransform? naviCover;

    /// <summary>The spotlight holes in the dark backdrop; each is also the button of its step.</summary>
    public UnmaskCtrl[] _unmask = [];

    /// <summary>The backdrop's touch filter; its target hole lets touches through to what lies below.</summary>
    public InverseMaskTouchFilter? unmaskRaycastFilter;

    /// <summary>The step shown last; 0 before any.</summary>
    public int currentStep;

    /// <summary>Every step asked for, in order.</summary>
    public readonly List<int> _requestedSteps = new();

    public void Show(int step, float delay, Action? cb)
    {
        _requestedSteps.Add(step);
        currentStep = step;
        if (step == 1 && GameMgr.instance is { isTutorial: true } && GameObject.ActiveInHierarchy) StartRoutine(EndMainTutorial());
        cb?.Invoke();
    }

    // A frame later: the game manager raises its touch blocker right after asking for step 1.
    private static IEnumerator EndMainTutorial()
    {
        yield return null;
        var gm = GameMgr.instance;
        gm.isTutorial = false;
        gm.tutorialTouchBlocker?.SetActive(false);
        if (BackendMgr.hasInstance) BackendMgr.instance.SaveFirstData();
    }
}
