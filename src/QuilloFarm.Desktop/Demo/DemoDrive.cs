using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Drives its object back and forth across the screen, facing the way it goes.</summary>
internal sealed class DemoDrive : Component
{
    public float HalfWidth { get; set; } = 4f;
    public float Speed { get; set; } = 1.5f;
    private float _direction = 1;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += _direction * Speed * World.Clock.DeltaTime;
        if (MathF.Abs(p.X) > HalfWidth) _direction = -MathF.Sign(p.X);
        Transform.LocalPosition = p;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(s.X) * _direction, s.Y, s.Z);
    }
}
