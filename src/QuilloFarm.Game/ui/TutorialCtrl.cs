using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>The guided first session. Its steps, panel and spotlight are still to come: requests are only noted.</summary>
public sealed class TutorialCtrl : Component
{
    /// <summary>Covers the navigation bar while a step must not be left.</summary>
    public RectTransform? naviCover;

    /// <summary>The step shown last; 0 before any.</summary>
    public int currentStep;

    /// <summary>Every step asked for, in order.</summary>
    public readonly List<int> _requestedSteps = new();

    public void Show(int step, float delay, Action? cb)
    {
        _requestedSteps.Add(step);
        currentStep = step;
        cb?.Invoke();
    }
}
