using System.Globalization;
using System.Numerics;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// In the test build, says in the log where in the window the tutorial asks for a touch each time that changes
/// (the middle of its lit cut-out or its next button), and where the close button of the level-up popup that
/// interrupts it sits, so that a bot driving the real window can play the tutorial as a newcomer would.
/// </summary>
internal sealed class TutorialPointer(DesktopLog log, Func<FrameLayout> layout)
{
    private string _last = "";
    private bool _wasTutorial;

    /// <summary>Called once per drawn frame.</summary>
    public void Step()
    {
        if (GameMgr.instance is not { isInit: true, tutorialCtrl: { } tutorial } gm || !BackendMgr.hasInstance) return;
        if (!BackendMgr.instance.isTutorial)
        {
            if (_wasTutorial) log.Log("Tutorial finished at step " + tutorial.currentStep.ToString(CultureInfo.InvariantCulture));
            _wasTutorial = false;
            return;
        }
        _wasTutorial = true;
        string? what = null;
        Vector2? frame = tutorial.PointedScreenPoint();
        if (frame != null) what = "Tutorial step " + tutorial.currentStep.ToString(CultureInfo.InvariantCulture);
        else if (!tutorial.GameObject.ActiveSelf && gm.levelUpPopupCtrl is { GameObject.ActiveSelf: true, closeBtn: { Interactable: true } close }
                 && close.GameObject.ActiveInHierarchy && close.GameObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            what = "Tutorial level-up close";
            frame = canvas.WorldToScreen(new Vector3(close.Rect().WorldRect.Center, 0));
        }
        if (what == null || frame == null)
        {
            _last = "";
            return;
        }
        var window = layout().FrameToWindow(frame.Value);
        var line = string.Format(CultureInfo.InvariantCulture, "{0} points at window ({1:0}, {2:0})", what, window.X, window.Y);
        if (line == _last) return;
        _last = line;
        log.Log(line);
    }
}
