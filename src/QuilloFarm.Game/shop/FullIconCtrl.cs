/*
 * Shows a hint by chaining scale tweens: Show restarts the icon from zero size, and the end of
 * that pop starts an endless pulse and, unless isLoop is set, IconTimer, which shrinks the icon
 * and switches it off.
 */
using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.Shop;

/// <summary>
/// A small warning icon that pops in over an object (the truck is full, the fountain is empty, the house) and
/// pulses; unless it loops, it shrinks away after three seconds.
/// </summary>
public sealed class FullIconCtrl : Component, IHintIcon
{
    private const float AppearTime = 0.5f, ShownTime = 3f, PulseScale = 1.1f;

    public bool isLoop;
    public Vector3 oriPos;
    public bool isInit;
    public Routine? iconTimer;

    private void InitPos()
    {
        // The position is taken once only, so each Show returns to the same place.
        if (isInit) return;
        oriPos = Transform.LocalPosition;
        isInit = true;
    }

    protected override void OnEnable() => InitPos();

    protected override void OnDisable() => StopAllRoutines();

    public void Show()
    {
        GameObject.SetActive(true);
        InitPos();
        StopAllRoutines();
        Transform.KillTweens();
        Transform.LocalPosition = oriPos;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(Vector3.One, AppearTime).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // The object may have been switched off during the pop, as OnDisable stops routines
            // but not tweens.
            if (!GameObject.ActiveInHierarchy) return;
            if (!isLoop) iconTimer = StartRoutine(IconTimer());
            Transform.TweenScale(new Vector3(PulseScale, PulseScale, 1), AppearTime).SetLoops(-1, LoopType.Yoyo);
        });
    }

    private IEnumerator IconTimer()
    {
        yield return new WaitForSeconds(ShownTime);
        // The endless pulse drives the same scale, so it must end first. Shown once, the icon
        // lasts 0.5 + 3 + 0.5 = 4 seconds.
        Transform.KillTweens();
        Transform.TweenScale(Vector3.Zero, AppearTime).SetEase(Ease.OutQuint).OnComplete(() => GameObject.SetActive(false));
    }

    public void StopAni()
    {
        Transform.KillTweens();
        Transform.LocalPosition = oriPos;
        Transform.LocalScale = Vector3.One;
    }

    public void Hide() => GameObject.SetActive(false);
}
