using System.Collections;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.UI;

/// <summary>Registers its object as a close button with the popup manager while it is active.</summary>
public sealed class CloseBtnCtrl : Component
{
    private Routine? _register;

    protected override void OnEnable() => _register = StartRoutine(Register());

    protected override void OnDisable()
    {
        if (Manager is { } mgr) mgr.RemoveCloseBtnAtList(GameObject);
        StopRoutine(_register);
    }

    private IEnumerator Register()
    {
        yield return new WaitUntil(() => Manager != null);
        Manager!.AddCloseBtnAtList(GameObject);
    }

    // Only the manager of this button's own world: one left over from a world that was abandoned must not take it.
    private PopupMgr? Manager => PopupMgr.instance is { } mgr && mgr.World == World && !mgr.GameObject.IsDestroyed ? mgr : null;
}
