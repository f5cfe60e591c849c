using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>A looping effect that switches itself off after <see cref="loopCount"/> passes of its animation.</summary>
public sealed class EffectAniCtrl : Component
{
    public int loopCount = 1;
    public int cnt;

    protected override void OnEnable() => cnt = 0;

    /// <summary>The animation's end event.</summary>
    public void EndAnimation()
    {
        cnt++;
        if (cnt >= loopCount) GameObject.SetActive(false);
    }
}
