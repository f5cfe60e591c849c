/*
 * Checks what the various tween kinds write to their targets: moves in world and local space,
 * scales, plain values, colours, shakes and Bezier paths. Each test starts tweens in a fresh
 * TweenWorld, steps it with Frames and compares the result. A frame is 0.25 s and the default ease
 * is linear, so a one-second tween stands half way after two frames and at its end after four. The
 * seeded shake test sets a much shorter frame, as it needs many samples along the way.
 */
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Tweens;

public class TweenKindTests
{
    [Fact]
    public void World_moves_reach_world_targets_under_a_scaled_parent_and_local_moves_local_ones()
    {
        var tw = new TweenWorld();
        var parent = tw.World.Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // The mirrored, doubled parent makes world and local values differ on X and Y. World (4,
        // 6) becomes local ((4 - 10) / -2, 6 / 2) = (3, 3), so a tween that mixed up the two
        // spaces would miss one of the checks below.
        parent.LocalScale = new Vector3(-2, 2, 1);
        var a = tw.World.Create("a", parent).Transform;
        var b = tw.World.Create("b", parent).Transform;
        a.TweenMove(new Vector3(4, 6, -0.1f), 1f);
        b.TweenLocalMove(new Vector3(4, 6, -0.1f), 1f);
        tw.Frames(4);
        AssertNear(new Vector3(4, 6, -0.1f), a.Position);
        AssertNear(new Vector3(3, 3, -0.1f), a.LocalPosition);
        AssertNear(new Vector3(4, 6, -0.1f), b.LocalPosition);
    }

    [Fact]
    public void Per_axis_moves_on_different_axes_run_side_by_side()
    {
        var tw = new TweenWorld();
        var parent = tw.World.Create("parent").Transform;
        parent.Position = new Vector3(0, 1, 0);
        var tr = tw.World.Create("icon", parent).Transform;
        // The Z of 5 is touched by neither tween and must survive both. A move that wrote back a
        // whole remembered vector would also undo the other tween's axis.
        tr.LocalPosition = new Vector3(0, 0, 5);
        tr.TweenLocalMoveX(2f, 1f);
        tr.TweenMoveY(3f, 1f);
        tw.Frames(2);
        // Half way, local X is 1. World Y runs from 1 (the parent's height) to 3, so it is at 2,
        // which is local 1.
        AssertNear(new Vector3(1, 1, 5), tr.LocalPosition);
        tw.Frames(2);
        AssertNear(new Vector3(2, 2, 5), tr.LocalPosition);
        AssertNear(new Vector3(2, 3, 5), tr.Position);
    }

    [Fact]
    public void Scale_from_zero_is_set_at_once_and_overshoots_with_out_back()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("balloon").Transform;
        tr.LocalScale = new Vector3(-1, 1, 1);
        // From swaps the ends: zero becomes the start and the scale held until now, (-1, 1, 1),
        // becomes the goal. The start value is written during the call, so the balloon is not seen
        // at full size for a frame.
        var tween = tr.TweenScale(Vector3.Zero, 1f).From().SetEase(Ease.OutBack);
        Assert.Equal(Vector3.Zero, tr.LocalScale);
        tw.Frames(2);
        Assert.True(tr.LocalScale.Y > 1f);
        // The mirrored X axis overshoots away from zero too, so it goes below -1 and not above it.
        Assert.True(tr.LocalScale.X < -1f);
        tw.Frames(2);
        // Compared without a tolerance: despite the overshoot, the last step must land exactly on
        // the end value.
        Assert.Equal((new Vector3(-1, 1, 1), true), (tr.LocalScale, tween.IsComplete));
    }

    // columns: how the tween is made, value after half (start value 1), end value
    [Theory]
    [InlineData("to", 2f, 3f)]
    [InlineData("relative", 2.5f, 4f)]
    [InlineData("from", 2f, 1f)]
    [InlineData("from relative", 2.5f, 1f)]
    [InlineData("from value", 0f, 3f)]
    public void From_and_relative_forms(string form, float atHalf, float end)
    {
        var tw = new TweenWorld();
        tw.Value = 1f;
        var tween = tw.ValueTo(3f, 1f);
        // The value starts at 1 and the tween is given 3. "relative" runs 1 to 4, "from" runs 3 to
        // 1, "from relative" runs 4 to 1 and "from value" runs -3 to 3, which gives the half
        // values 2.5, 2, 2.5 and 0. "to" needs no case, as it is the tween left as made.
        switch (form)
        {
            case "relative": tween.SetRelative(); break;
            case "from": tween.From(); break;
            case "from relative": tween.SetRelative().From(); break;
            case "from value": tween.From(-3f); break;
        }
        tw.Frames(2);
        Assert.Equal(atHalf, tw.Value, 1e-5f);
        tw.Frames(2);
        Assert.Equal(end, tw.Value, 1e-5f);
    }

    [Fact]
    public void A_fade_moves_only_the_alpha_of_the_sprite_colour()
    {
        var tw = new TweenWorld();
        var sr = tw.World.Create("seed").AddComponent<SpriteRenderer>();
        sr.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        sr.TweenFade(1f, 2f);
        // The fade lasts 2 s, so these four frames take it only half way.
        tw.Frames(4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sr.Color);
        // The fade is still running here and shares its last second with the colour tween. Both
        // lead alpha to 1, so the end is plain white.
        sr.TweenColor(new Color(1, 1, 1, 1), 1f);
        tw.Frames(4);
        Assert.Equal(Color.White, sr.Color);
    }

    [Fact]
    public void Generic_to_tweens_vectors_and_colours_and_addresses_its_target()
    {
        var tw = new TweenWorld();
        var owner = new object();
        var size = new Vector2(100, 0);
        var tint = Color.Black;
        // The runner knows the value only through the getter and setter. The owner plays no part
        // in the values; it is the key by which TweensOf finds both tweens, still running at half
        // time.
        tw.Runner.To(owner, () => size, v => size = v, new Vector2(100, 300), 1f);
        tw.Runner.To(owner, () => tint, v => tint = v, new Color(1, 0.5f, 0, 0), 1f);
        tw.Frames(2);
        Assert.Equal(new Vector2(100, 150), size);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), tint);
        Assert.Equal(2, tw.Runner.TweensOf(owner).Count);
    }

    [Fact]
    public void A_shake_is_repeatable_by_seed_swings_within_its_strength_and_returns_home()
    {
        ShakeRun Run(int seed)
        {
            var tw = new TweenWorld();
            // 64 frames of 1/64 s add up to exactly 1 s, with no rounding, so the shake ends on
            // the last frame of the loop. Frames of 0.25 s would give just four samples.
            tw.Host.FrameSeconds = 1.0 / 64;
            var tr = tw.World.Create("icon").Transform;
            tr.LocalPosition = new Vector3(0, 2, 0);
            var shake = tr.TweenShakePosition(1f, new Vector3(5, 0, 0), vibrato: 25, randomness: 90, seed: seed);
            var xs = new List<float>();
            // A set keeps one entry per distinct pair, so a single entry at the end proves that Y
            // and Z did not move in any frame.
            var others = new HashSet<(float, float)>();
            for (var i = 0; i < 64; i++)
            {
                tw.Frames(1);
                xs.Add(tr.LocalPosition.X);
                others.Add((tr.LocalPosition.Y, tr.LocalPosition.Z));
            }
            return new ShakeRun(xs, others, shake, tr.LocalPosition);
        }

        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a.Xs, b.Xs);
        Assert.NotEqual(a.Xs, c.Xs);
        Assert.Equal([(2f, 0f)], a.Others);                // axes of strength 0 stay put
        Assert.All(a.Xs, x => Assert.InRange(x, -5f, 5f));
        Assert.True(a.Xs.Max() - a.Xs.Min() > 3f);          // it really shakes
        Assert.Equal(27, a.Shake.Offsets.Count);            // 25 swings between two rests
        Assert.Equal((new Vector3(0, 2, 0), true), (a.End, a.Shake.IsComplete));
    }

    private sealed record ShakeRun(List<float> Xs, HashSet<(float, float)> Others, ShakeTween Shake, Vector3 End);

    [Fact]
    public void Without_randomness_a_fading_shake_alternates_sides_and_shrinks_evenly()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("icon").Transform;
        var shake = tr.TweenShakePosition(1f, new Vector3(4, 0, 0), vibrato: 4, randomness: 0, seed: 3);
        tw.Frames(1);
        // The offsets include the rest at zero on both ends, which the slice below cuts off to
        // leave the four swings.
        var xs = shake.Offsets.Select(o => o.X).ToArray();
        Assert.Equal(0f, xs[0]);
        Assert.Equal(0f, xs[^1]);
        var swings = xs[1..^1];
        // With strength 4 and four swings, each one loses a quarter of the strength: 4, 3, 2, 1.
        // Signs are dropped here and checked on the next line, which leaves open the side of the
        // first swing.
        Assert.Equal([4f, 3f, 2f, 1f], swings.Select(MathF.Abs).Select(v => MathF.Round(v, 4)));
        for (var i = 1; i < swings.Length; i++) Assert.True(MathF.Sign(swings[i]) == -MathF.Sign(swings[i - 1]));
    }

    [Fact]
    public void A_path_tween_starts_where_the_object_is_and_lands_on_the_last_point()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("body").Transform;
        tr.Position = new Vector3(0, 0, 0);
        var arch = BezierPathTests.Arch;
        var path = tr.TweenPath(arch, 1f);
        tr.Position = new Vector3(0, 0, 0); // moved before the first step: still the start
        tw.Frames(2);
        AssertNear(new Vector3(1, 1, 0), tr.Position);
        tw.Frames(2);
        AssertNear(new Vector3(2, 0, 0), tr.Position);
        Assert.True(path.IsComplete);
    }

    [Fact]
    public void A_speed_based_path_takes_its_length_over_the_speed_and_a_custom_curve_eases_it()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("flyer").Transform;
        // The path ends at the first point listed: from 0 by way of 1 and 2 to 3 is a length of 3,
        // and 3 / 1.5 gives the 2 s expected below. Visiting the points as listed would be 3 + 2 +
        // 1 = 6 units long and take 4 s.
        Vector3[] line = [new(3, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        var path = tr.TweenPath(line, 1.5f).SetSpeedBased().SetEase(EaseCurve.EaseInOut());
        tw.Frames(1);
        Assert.Equal(2f, path.Duration, 1e-4f);
        tw.Frames(3); // 1 s: half way in time, and a symmetric curve is half way there too
        AssertNear(new Vector3(1.5f, 0, 0), tr.Position);
        // Both calls throw at once, without a frame being run: a lone point makes no path, and a
        // shake cannot be speed based.
        Assert.Throws<ArgumentException>(() => tr.TweenPath([new Vector3(1, 1, 1)], 1f));
        Assert.Throws<InvalidOperationException>(() => tr.TweenShakePosition(1f, Vector3.One).SetSpeedBased());
    }

    /// <summary>
    /// One distance covers all three axes and leaves room for float error in the parent
    /// conversions. A NaN position fails as well, since the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
