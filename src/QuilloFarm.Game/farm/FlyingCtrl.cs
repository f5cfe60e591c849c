using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>Flies its object to a target at a set speed, calls back on arrival and deactivates the object.</summary>
public sealed class FlyingCtrl : Component
{
    public SpriteRenderer? sr;

    /// <summary>World units per second.</summary>
    public float speed = 1f;
    public Ease easetype = Ease.Linear;

    public void Fly(Sprite? s, Transform startTr, Transform endTr, Action? cb)
    {
        if (s != null && sr != null) sr.Sprite = s;
        Transform.KillTweens();
        Transform.Position = startTr.Position;
        var end = endTr.Position;
        var duration = speed > 0 ? System.Numerics.Vector3.Distance(Transform.Position, end) / speed : 0f;
        Transform.TweenMove(end, duration).SetEase(easetype).OnComplete(() =>
        {
            cb?.Invoke();
            GameObject.SetActive(false);
        });
    }
}
