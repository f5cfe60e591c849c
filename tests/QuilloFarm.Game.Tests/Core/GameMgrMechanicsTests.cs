/*
 * Drives a real game manager in a headless game and checks how it fits the screen, pools objects,
 * queues popups and shows errors on the debug overlay. Each asynchronous test starts a game of its
 * own, so nothing carries over between them. A popup callback is either run inside RegistPopup or
 * held in _waitedPopupCB, and closing a blocking popup then releases it through CheckWaitedPopup.
 * Tests of that release have to run host frames or step the enumerator by hand, because it does
 * not happen within the closing call.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Core;

public class GameMgrMechanicsTests
{
    // Width × height of the screen → the scalers' match, the ground's scale and the navigation bar's height offset
    // (the layout's own offset when the screen is not narrower than 9:16).
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, -178f)]       // exactly 9:16: match width, nothing moves
    [InlineData(1440, 1920, 1f, 1f, -178f)]       // wider: match height
    [InlineData(1080, 2400, 0f, 0.8f, -35f)]      // canvas 2400 tall: (2400 − 2220) × 0.79444444 − 178
    [InlineData(1080, 2300, 0f, 0.83478f, -114.4444f)]
    [InlineData(1080, 2000, 0f, 0.96f, -178f)]     // narrower but not taller than 2220
    [InlineData(1080, 3000, 0f, 0.64f, -35f)]     // capped at −35
    public async Task Screen_fitting_sets_scalers_ground_and_navigation_bar(int width, int height, float match, float scale, float naviY)
    {
        // The expected scale is the screen's width over height, divided by 9:16 and capped at 1.
        // For 1080 × 2300 that is 0.46957 / 0.5625 = 0.83478; for 1440 × 1920 it would be 1.33, so
        // the ground keeps scale 1.
        await using var game = await TestGame.StartOnFarmAsync(width, height);
        var gm = game.Gm;

        // Inactive objects are included so that the canvases of closed popups are held to the same
        // match value.
        Assert.All(game.World.FindAll<CanvasScaler>(includeInactive: true), s => Assert.Equal(match, s.MatchWidthOrHeight));
        Assert.Equal(scale, gm.groundTr!.LocalScale.X, 3);
        Assert.Equal(scale, gm.groundTr.LocalScale.Y, 3);
        Assert.Equal(naviY, gm.naviRt!.AnchoredPosition.Y, 2);
        // The tutorial's cover lies over the navigation bar, so it has to get the same offset or
        // the two drift apart on tall screens.
        Assert.Equal(naviY, gm.tutorialCtrl!.naviCover!.AnchoredPosition.Y, 2);
        // A shrunken ground is moved to the height of groundPos; at full scale it stays at zero.
        var expectedGroundY = scale < 1 ? gm.groundPos!.Position.Y : 0f;
        Assert.Equal(expectedGroundY, gm.groundTr.Position.Y, 3);
    }

    /// <summary>
    /// Calls the formula directly, without a game. At 2220 the added part is zero, which leaves
    /// −178; at 2400 it is 180 × 0.79444 = 143, which gives exactly −35. At 2600 the sum would be
    /// about 123.9, so the cap holds it at −35.
    /// </summary>
    [Theory]
    [InlineData(2000f, -178f)]
    [InlineData(2220f, -178f)]
    [InlineData(2300f, -114.44444f)]
    [InlineData(2400f, -35f)]
    [InlineData(2600f, -35f)]
    public void Navigation_bar_offset_by_canvas_height(float height, float offset) =>
        Assert.Equal(offset, GameMgr.NaviOffset(height), 3);

    [Fact]
    public async Task The_pool_reuses_an_inactive_object_of_the_same_name_and_makes_new_ones_otherwise()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var made = 0;
        var spark = new Template("Spark", go => { made++; go.AddComponent(new SpriteRenderer()); });
        var parent = gm.dropItemParent!;
        // Starting the farm may already have filled the pool, so the final count is compared with
        // this one and not with zero.
        var pooled = gm._objPool.Count;

        var a = gm.GetObj("Spark", spark, new Vector3(1, 2, 0), parent, isLocalPosition: true);
        // The first object is still active, so the pool may not hand it out again and has to build
        // a second one.
        var b = gm.GetObj("Spark", spark, new Vector3(3, 4, 0), null, isLocalPosition: false);
        Assert.NotSame(a, b);
        Assert.Equal(2, made);
        Assert.Equal("Spark", a.Name);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 0), b.Transform.Position);

        // Switching an object off is all it takes to give it back to the pool; there is no
        // separate return call.
        a.SetActive(false);
        var c = gm.GetObj("Spark", spark, new Vector3(-1, -1, 0), null, isLocalPosition: false);
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        // A reused object must drop its former parent, or it would keep moving and hiding with the
        // drop layer.
        Assert.Null(c.Transform.Parent);
        Assert.Equal(new Vector3(-1, -1, 0), c.Transform.Position);
        Assert.Equal(2, made);

        // Another name never takes it, and a name alone finds the game's built-in template.
        b.SetActive(false);
        // This builder adds 10 and the other adds 1, so the total of 12 below means two sparks and
        // exactly one glow.
        game.World.Templates.Register("Glow", go => made += 10);
        var d = gm.GetObj("Glow", null, Vector3.Zero, null, isLocalPosition: false);
        Assert.NotSame(b, d);
        Assert.Equal("Glow", d.Name);
        Assert.Equal(12, made);
        // Three objects were built, two sparks and a glow; the reuse of the first spark adds no
        // entry.
        Assert.Equal(pooled + 3, gm._objPool.Count);
        // With neither a template argument nor a registered name there is nothing to build from,
        // and the call throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => gm.GetObj("Nothing", null, Vector3.Zero, null, false));
    }

    [Fact]
    public async Task Queued_popups_wait_for_the_blocking_popups_and_come_out_one_at_a_time_oldest_first()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var order = new List<string>();
        // Despite the variable's name this is the luggage popup; it serves here as any popup that
        // blocks the queue.
        var levelUp = gm.luggagePopupCtrl!;
        var get = gm.collectionPopupCtrl!;

        levelUp.Show();
        gm.RegistPopup(() => { order.Add("get"); get.Show(); });
        gm.RegistPopup(() => order.Add("second"));
        Assert.Empty(order);
        Assert.Equal(2, gm._waitedPopupCB.Count);

        game.Close(levelUp);
        // The release lets one frame pass before it runs a callback, so checking right after the
        // close would be too early.
        game.Host.Frames(2);
        // The first callback opens a blocking popup itself, and that keeps the second one waiting.
        Assert.Equal(["get"], order);
        Assert.True(get.GameObject.ActiveSelf);

        game.Close(get);
        game.Host.Frames(2);
        Assert.Equal(["get", "second"], order);
        Assert.Empty(gm._waitedPopupCB);

        // With no blocking popup open and nothing queued, the callback runs inside this call, so
        // no frame is needed before the check.
        gm.RegistPopup(() => order.Add("now"));
        Assert.Equal("now", order[^1]);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task The_release_waits_one_frame_and_stops_while_another_blocking_popup_is_open()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var ran = 0;
        gm.luggagePopupCtrl!.Show();
        gm.RegistPopup(() => ran++);

        // Stepping the coroutine by hand shows each pause. With the luggage popup still open it
        // ends on the first step and leaves the queue untouched.
        var release = gm.CheckWaitedPopup();
        Assert.False(release.MoveNext());
        Assert.Equal(0, ran);

        gm.luggagePopupCtrl.GameObject.SetActive(false);
        release = gm.CheckWaitedPopup();
        // The first step only yields the one-frame wait; the second runs the callback and
        // finishes.
        Assert.True(release.MoveNext());
        Assert.Equal(0, ran);
        Assert.False(release.MoveNext());
        Assert.Equal(1, ran);
    }

    [Fact]
    public async Task With_no_blocking_popups_every_queued_popup_runs_at_once()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        // Only popups in this list hold the queue back. Once it is empty, the open settings popup
        // no longer matters and both callbacks run on registration.
        gm._popup.Clear();
        gm.settingsPopupCtrl!.Show();
        var ran = 0;
        gm.RegistPopup(() => ran++);
        gm.RegistPopup(() => ran++);
        Assert.Equal(2, ran);
    }

    [Fact]
    public async Task In_test_mode_the_overlay_shows_the_frame_rate_then_only_the_first_error()
    {
        await using var game = await TestGame.StartNewDeviceAsync(isTestMode: true);
        var gm = game.Gm;
        game.Host.Advance(TimeSpan.FromSeconds(2.05));
        Assert.Equal("DEBUG\nFPS: 60", gm.debugText!.Value);

        var log = game.Fakes.Log;
        log.Warning("not shown");
        log.Log("not shown either");
        // Warnings and plain messages must leave the frame rate in place; only an error replaces
        // it.
        Assert.StartsWith("DEBUG", gm.debugText.Value);
        log.Error("first");
        log.Error("second");
        Assert.StartsWith("\n========\nlogString : first\nstackTrace : ", gm.debugText.Value);
        Assert.EndsWith("\ntype : Error", gm.debugText.Value);
        Assert.DoesNotContain("second", gm.debugText.Value);

        // Running on for two more seconds shows that the frame rate display does not write over
        // the error once it is up.
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Contains("logString : first", gm.debugText.Value);
    }

    [Fact]
    public async Task Outside_test_mode_errors_are_not_shown()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.Fakes.Log.Error("hidden");
        game.Host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal("", game.Gm.debugText!.Value);
        // The error flag stays unset too, so outside test mode an error leaves no trace in the
        // overlay's state.
        Assert.False(game.Gm.isError);
    }
}
