using System.Collections;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.UI;

/// <summary>Switches the back key off while its object is active and the component enabled.</summary>
public sealed class BackKeyLockCtrl : Component
{
    private Routine? _register;

    protected override void OnEnable() => _register = StartRoutine(Register());

    protected override void OnDisable()
    {
        PopupMgr.instance?.RemoveBackKeyLocker(GameObject);
        StopRoutine(_register);
    }

    private IEnumerator Register()
    {
        yield return new WaitUntil(() => PopupMgr.instance != null);
        PopupMgr.instance!.AddBackKeyLocker(GameObject);
    }
}
