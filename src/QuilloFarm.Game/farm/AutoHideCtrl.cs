using System.Collections;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>Deactivates its pooled object a while after each activation, handing it back to the pool.</summary>
public sealed class AutoHideCtrl : Component
{
    public float lifetime = 1.5f;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(lifetime);
        GameObject.SetActive(false);
    }
}
