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
        PopupMgr.instance?.RemoveCloseBtnAtList(GameObject);
        StopRoutine(_register);
    }

    private IEnumerator Register()
    {
        yield return new WaitUntil(() => PopupMgr.instance != null);
        PopupMgr.instance!.AddCloseBtnAtList(GameObject);
    }
}
