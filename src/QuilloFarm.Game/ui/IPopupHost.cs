using QuilloFarm.Engine;

namespace QuilloFarm.Game.UI;

/// <summary>
/// What the popup framework needs from the game manager (and, through it, the online-service manager). The game
/// manager puts itself in the world's services as this when it wakes; without one, the back key never asks to leave
/// and hiding a popup releases no queued popup.
/// </summary>
public interface IPopupHost
{
    /// <summary>The main tutorial is running (the online-service manager's flag).</summary>
    bool isTutorial { get; }

    /// <summary>The shared yes/no box, or null while there is none.</summary>
    AskPopupCtrl? askPopupCtrl { get; }

    /// <summary>True when <paramref name="popup"/> is in the queue of popups waiting for a blocking one to close.</summary>
    bool IsWaitedPopup(GameObject popup);

    /// <summary>Starts, on the game manager, the routine that opens the next waiting popup (<c>CheckWaitedPopup</c>).</summary>
    void CheckWaitedPopup();
}
