using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// Shakes a point around where it was when the tween started and puts it back there at the end.
/// <para>The shake visits <c>vibrato × duration</c> points (at least one) at even time steps, straight lines between
/// them. On each axis the offsets swing to alternate sides, <c>strength</c> far on that axis (an axis of strength 0
/// stays still); <c>randomness</c> (0–180 degrees) turns each swing off its pure back-and-forth by up to that angle,
/// so 0 gives a regular shake and 180 a fully random one. With fade-out the swings shrink evenly to nothing. The same
/// seed gives the same shake.</para>
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _origin;
    private Vector3[] _offsets = [];

    internal ShakeTween(TweenRunner runner, object? target, Func<Vector3> getter, Action<Vector3> setter,
        float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(runner, target, duration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(vibrato, 1);
        if (!float.IsFinite(randomness)) throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Randomness must be a finite angle.");
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Strength = strength;
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        Seed = seed;
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Randomness { get; }
    public bool FadeOut { get; }
    public int Seed { get; }

    /// <summary>The point the shake swings around (known once started).</summary>
    public Vector3 Origin => _origin;

    /// <summary>The offsets from <see cref="Origin"/> visited in turn; the first and last are zero.</summary>
    public IReadOnlyList<Vector3> Offsets => _offsets;

    internal override bool CanBeSpeedBased => false;

    private protected override void OnStart()
    {
        _origin = _getter();
        var shakes = Math.Max(1, (int)MathF.Round(Vibrato * Duration));
        var random = new Random(Seed);
        _offsets = new Vector3[shakes + 2];
        var phase = new Vector3(random.Next(2), random.Next(2), random.Next(2)) * MathF.PI;
        var spread = Randomness * MathF.PI / 180f;
        for (var i = 0; i < shakes; i++)
        {
            var fade = FadeOut ? 1f - (float)i / shakes : 1f;
            var swing = new Vector3(
                MathF.Cos(phase.X + i * MathF.PI + Jitter(random, spread)),
                MathF.Cos(phase.Y + i * MathF.PI + Jitter(random, spread)),
                MathF.Cos(phase.Z + i * MathF.PI + Jitter(random, spread)));
            _offsets[i + 1] = swing * Strength * fade;
        }
    }

    private protected override void Apply(float eased)
    {
        var position = Math.Clamp(eased, 0f, 1f) * (_offsets.Length - 1);
        var i = Math.Min((int)position, _offsets.Length - 2);
        _setter(_origin + Vector3.Lerp(_offsets[i], _offsets[i + 1], position - i));
    }

    private static float Jitter(Random random, float spread) => ((float)random.NextDouble() * 2f - 1f) * spread;
}
