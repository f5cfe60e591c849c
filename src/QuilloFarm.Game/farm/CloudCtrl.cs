using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>A cloud drifting left a fixed step per frame and coming round again from the right.</summary>
public sealed class CloudCtrl : Component
{
    public const float Edge = 7.5f;

    /// <summary>World units per frame; halved when the cloud starts.</summary>
    public float speed = 0.1f;
    public Transform? tr;

    protected override void Start()
    {
        speed *= 0.5f;
        tr ??= Transform;
    }

    protected override void Update()
    {
        var t = tr ?? Transform;
        var p = t.LocalPosition;
        p.X -= speed;
        if (p.X < -Edge) p.X = Edge;
        t.LocalPosition = p;
    }
}
