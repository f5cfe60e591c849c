using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>The pooled upgrade burst: plays once from the start each time it is taken, then returns to the pool.</summary>
public sealed class UpgradeEffectCtrl : Component
{
    public Animator? anim;

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animator>();
        anim?.Play("eft3", true);
    }

    /// <summary>The animation's end event.</summary>
    public void AnimationEnd() => GameObject.SetActive(false);
}
