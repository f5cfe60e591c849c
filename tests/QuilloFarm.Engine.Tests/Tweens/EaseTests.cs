/*
 * Tests the built-in eases, the keyframed EaseCurve, and which ease a tween uses when none is set.
 * Eases and curves are evaluated directly and compared with values worked out by hand. The last
 * test goes through a world instead, creating three tweens and stepping a single frame of a
 * quarter second.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.Tests.Core;

namespace QuilloFarm.Engine.Tests.Tweens;

public class EaseTests
{
    // Values at 0.5 worked out by hand from each ease's closed form.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.5f },
        { Ease.InBack, 2.70158f * 0.125f - 1.70158f * 0.25f },
        { Ease.OutBack, 1f - 2.70158f * 0.125f + 1.70158f * 0.25f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_known_midpoint(Ease ease, float atHalf)
    {
        // The ends are compared exactly, with no tolerance. Exponential formulas need care here:
        // 2^(10t − 10) gives about 0.001 at t = 0, not 0.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Eases.Evaluate(ease, 0.5f), 1e-4f);
    }

    /// <summary>
    /// At 0.25 the formula gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Time 1.5 lies past the last
    /// key, where the curve holds its final 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep: 3t² − 2t³
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void A_flat_tangent_curve_is_a_smoothstep_and_holds_its_end_values(float time, float expected)
    {
        Assert.Equal(expected, EaseCurve.EaseInOut().Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Curve_tangents_shape_the_segment_and_progress_spans_the_keys()
    {
        // Straight line by tangents, over a time span of 0–2 reaching value 1 at its midpoint key.
        var curve = new EaseCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 0), new Keyframe(2, 1));
        Assert.Equal(0.3f, curve.Evaluate(0.3f), 1e-5f);
        // Evaluate takes a time on the keys' own axis, EvaluateProgress a fraction of their whole
        // span. With keys from 0 to 2, progress 0.5 means time 1 and progress 0.15 means time 0.3.
        Assert.Equal(1f, curve.EvaluateProgress(0.5f), 1e-5f);
        Assert.Equal(0.3f, curve.EvaluateProgress(0.15f), 1e-5f);
    }

    [Fact]
    public void Curves_with_no_keys_or_keys_out_of_order_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new EaseCurve());
        // Key times must strictly increase, so two keys at 0.5 are refused; so is a NaN value.
        Assert.Throws<ArgumentException>(() => new EaseCurve(new Keyframe(0.5f, 0), new Keyframe(0.5f, 1)));
        Assert.Throws<ArgumentException>(() => new EaseCurve(new Keyframe(0, float.NaN)));
    }

    [Fact]
    public void Tweens_without_an_ease_use_the_runner_default_OutQuad_read_when_made()
    {
        var (world, host) = Worlds.New();
        host.FrameSeconds = 0.25;
        var runner = world.Tweens();
        Assert.Equal(Ease.OutQuad, runner.DefaultEase);
        float a = 0, b = 0, c = 0;
        runner.To(() => a, v => a = v, 1f, 1f);
        // Changing the default affects tweens made from now on. The first tween already took
        // OutQuad when it was created and keeps it.
        runner.DefaultEase = Ease.InQuad;
        runner.To(() => b, v => b = v, 1f, 1f);
        // Tangents of 1 at both ends make this curve a straight line, and SetEase puts it ahead of
        // the InQuad default.
        runner.To(() => c, v => c = v, 1f, 1f).SetEase(new EaseCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)));
        host.Frame();
        // After one frame each tween is a quarter of the way through: OutQuad gives 1 − 0.75² =
        // 0.4375, InQuad gives 0.25² = 0.0625, and the straight curve gives 0.25.
        Assert.Equal(0.4375f, a, 1e-5f);
        Assert.Equal(0.0625f, b, 1e-5f);
        Assert.Equal(0.25f, c, 1e-5f);
    }
}
