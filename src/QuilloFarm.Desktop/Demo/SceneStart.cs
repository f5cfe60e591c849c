using System.Diagnostics.CodeAnalysis;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Holds a staged scene back until the game is set up and a new player's start has been passed.</summary>
internal sealed class SceneStart
{
    private bool _isPassed;

    /// <summary>
    /// True once the start is behind. The frame that passes it still answers false, so the scene begins on the next
    /// one, after the start's last popup has had its frame.
    /// </summary>
    public bool IsBehind([NotNullWhen(true)] out GameMgr? gm, [NotNullWhen(true)] out UserData? user)
    {
        gm = null;
        user = null;
        if (GameMgr.instance is not { isInit: true } game || !BackendMgr.hasInstance || BackendMgr.instance.user is not { } player) return false;
        if (!_isPassed)
        {
            _isPassed = IntroPass.ThroughStart(game);
            // A staged scene jumps levels, and each unlock's side lesson would dim the picture or take it elsewhere.
            if (_isPassed && DataMgr.hasInstance)
                foreach (var step in TutorialCtrl.SideLessonSteps)
                    if (!DataMgr.instance._completeTutorialStep.Contains(step)) DataMgr.instance._completeTutorialStep.Add(step);
            return false;
        }
        // The day's notices can open late, over the picture.
        IntroPass.CloseNotices(game);
        gm = game;
        user = player;
        return true;
    }
}
