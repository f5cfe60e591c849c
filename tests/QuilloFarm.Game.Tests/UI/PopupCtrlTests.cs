/*
 * Checks the life of a single popup frame by frame: how its window comes in and goes out, how the
 * backdrop fades and when the object is switched off. A test builds the popup in a PopupRig, calls
 * Show or Hide and then steps the rig's host, so the expected values are tied to exact frame
 * counts. Hide starts the window's exit and the backdrop's fade together, and it is the end of the
 * fade that deactivates the popup. The rig also records the sounds played and carries the manager
 * on which close buttons register.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;
using static QuilloFarm.Game.UI.PopupCtrl;

namespace QuilloFarm.Game.Tests.UI;

public class PopupCtrlTests
{
    /// <summary>
    /// The Pop row shows the window as the test set it up: (30, 100), scale 0.5, height 600. Read
    /// against it, the slides overwrite both position and scale, while ScaleUp and MaskUpY set x to
    /// 0 and keep y at 100. MaskUpY also keeps the scale and grows only the height, from 0 to 600.
    /// </summary>
    public static TheoryData<AppearType, Vector2, float, float, int, Vector2, float, float> Appearances => new()
    {
        // type, window at once: position, scale, height; frames until settled; settled: position, scale, height
        { AppearType.FromRightToLeft, new(2500, 0), 1, 600, 13, new(0, 0), 1, 600 },
        { AppearType.FromLeftToRight, new(-2500, 0), 1, 600, 13, new(0, 0), 1, 600 },
        { AppearType.FromTop, new(0, 2500), 1, 600, 1, new(0, 0), 1, 600 },
        { AppearType.ScaleUp, new(0, 100), 0, 600, 32, new(0, 100), 1, 600 },
        { AppearType.MaskUpY, new(0, 100), 0.5f, 0, 16, new(0, 100), 0.5f, 600 },
        { AppearType.Pop, new(30, 100), 0.5f, 600, 0, new(30, 100), 0.5f, 600 },
    };

    [Theory]
    [MemberData(nameof(Appearances))]
    public void Each_appearance_starts_at_once_and_settles_on_its_frame_while_the_backdrop_darkens_over_half_a_second(
        AppearType type, Vector2 pos0, float scale0, float height0, int frames, Vector2 pos1, float scale1, float height1)
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl { appearType = type });
        var frame = popup.Transform.Find("Frame")!.GameObject.Rect();
        // A scale other than 1 makes it visible which appearances set the scale and which leave it
        // alone.
        frame.LocalScale = new Vector3(0.5f);

        popup.Show();

        Assert.Same(frame, popup.frameRt);
        // The full size has to be noted before the animation touches it: MaskUpY puts the height
        // at 0 at once and needs the 600 to grow back to.
        Assert.Equal(new Vector2(800, 600), popup.frameOriSizeDelta);
        AssertWindow(frame, pos0, scale0, height0);
        Assert.Equal(Color.Clear, popup.darkPanel!.Color);
        Assert.Equal(["Pop_Up"], rig.Played);

        for (var k = 1; k <= 32; k++)
        {
            rig.Host.Frame();
            // Together with the next line this pins the exact frame: ScaleUp must not be settled
            // at 31 and must be at 32. With 0 or 1 in the table the frame before is never reached
            // by the loop, so FromTop and Pop skip this check.
            if (k == frames - 1) Assert.False(IsWindow(frame, pos1, scale1, height1), "settled a frame early");
            // The loop starts at 1, so Pop's 0 is checked on the first frame.
            if (k == Math.Max(frames, 1)) AssertWindow(frame, pos1, scale1, height1);
            // Still short of 0.6 here and equal to it after the loop, so the fade ends on frame
            // 32.
            if (k == 31) Assert.True(popup.darkPanel.Color.A < 0.6f);
        }
        Assert.Equal(0.6f, popup.darkPanel.Color.A, 5);
        Assert.Equal(Color.Black.WithAlpha(0.6f), popup.darkPanel.Color);
    }

    /// <summary>
    /// The exits start from where the default appearance settles, (0, 0) at scale 1 and height 600,
    /// as the Pop row shows. Window and backdrop run on separate clocks: ScaleDown is finished at
    /// frame 16 but the popup stays active until 32, and ToTop is out after one frame but waits
    /// until 13.
    /// </summary>
    public static TheoryData<DisappearType, int, Vector2, float, float, int> Disappearances => new()
    {
        // type, frames until the window is out, window then: position, scale, height; frame the popup is deactivated
        { DisappearType.ToLeft, 13, new(-2500, 0), 1, 600, 13 },
        { DisappearType.ToRight, 13, new(2500, 0), 1, 600, 13 },
        { DisappearType.ToTop, 1, new(0, 2500), 1, 600, 13 },
        { DisappearType.ScaleDown, 16, new(0, 0), 0, 600, 32 },
        { DisappearType.MaskDownY, 11, new(0, 0), 1, 0, 32 },
        { DisappearType.Pop, 0, new(0, 0), 1, 600, 1 },
    };

    [Theory]
    [MemberData(nameof(Disappearances))]
    public void Each_disappearance_moves_the_window_out_and_the_popup_is_deactivated_when_the_backdrop_has_cleared(
        DisappearType type, int windowFrames, Vector2 pos, float scale, float height, int offFrame)
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl { disappearType = type });
        var hides = 0;
        popup.hideCB = () => hides++;
        popup.Show();
        // Forty frames outlast the longest appearance, which takes 32, so the hide starts from a
        // settled window.
        rig.Host.Frames(40);
        Assert.Equal([popup.closeBtn!.GameObject], rig.Manager!._closeBtns);

        popup.Hide();
        Assert.Equal(1, hides); // at the start of the hide
        Assert.True(popup.isHide);
        Assert.Equal(["Pop_Up", "Pop_Up_Close"], rig.Played);

        // -1 means still active; only the first inactive frame is kept.
        var offAt = -1;
        for (var k = 1; k <= 40; k++)
        {
            rig.Host.Frame();
            // The window can still be read after the popup is switched off, which ToLeft, ToRight
            // and Pop rely on, as both happen on the same frame.
            if (k == Math.Max(windowFrames, 1)) AssertWindow(popup.frameRt!, pos, scale, height);
            if (offAt < 0 && !popup.GameObject.ActiveSelf) offAt = k;
        }
        Assert.Equal(offFrame, offAt);
        Assert.Equal(0, popup.darkPanel!.Color.A);
        // The button left the manager's list with the popup, so the back key cannot press a button
        // that is no longer shown.
        Assert.Empty(rig.Manager._closeBtns);
        // The callback came at the start of the hide and is not repeated when the popup is
        // deactivated.
        Assert.Equal(1, hides);
    }

    [Fact]
    public void Hide_twice_and_show_while_shown_or_hiding_do_nothing_more_and_the_hide_callback_fires_on_every_hide()
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl());
        var hides = 0;
        popup.hideCB = () => hides++;
        popup.Show();
        rig.Host.Frames(5);
        // Five frames in, the window is still on its way; a second Show must neither restart it
        // nor play the sound again.
        popup.Show();
        Assert.Equal(["Pop_Up"], rig.Played);

        popup.Hide();
        popup.Hide();
        Assert.Equal(["Pop_Up", "Pop_Up_Close"], rig.Played);
        Assert.Equal(1, hides);

        rig.Host.Frames(3);
        popup.Show(); // hiding: ignored, and it still ends deactivated
        rig.Host.Frames(20);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(2, rig.Played.Count);

        // Once deactivated, the popup accepts Show again and starts a full new round with its own
        // sounds and its own callback.
        popup.Show();
        rig.Host.Frames(40);
        popup.Hide();
        rig.Host.Frames(20);
        Assert.Equal(2, hides);
        Assert.Equal(["Pop_Up", "Pop_Up_Close", "Pop_Up", "Pop_Up_Close"], rig.Played);
    }

    [Fact]
    public void A_new_backdrop_fade_kills_the_running_one_without_completing_it()
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl());
        popup.Show();
        rig.Host.Frames(40);
        popup.Hide();
        rig.Host.Frames(5);
        // At five frames the hide's fade, which needs 13, is still running. Deactivating the popup
        // hangs on that fade's completion, so killing it leaves the popup active, with the
        // backdrop at the new fade's 0.3.
        popup.FadeDarkPanel(0.3f, 0.5f, false);
        rig.Host.Frames(60);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0.3f, popup.darkPanel!.Color.A, 5);
    }

    [Fact]
    public void Pop_appearance_leaves_the_window_where_the_last_disappearance_left_it()
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl { appearType = AppearType.Pop, disappearType = DisappearType.ScaleDown });
        popup.Show();
        rig.Host.Frames(40);
        popup.Hide();
        rig.Host.Frames(40);
        popup.Show();
        rig.Host.Frames(40);
        // ScaleDown ended at scale 0 and Pop writes no scale, so the second showing still has 0. A
        // popup that is shown again after ScaleDown needs an appearance that sets the scale, such
        // as ScaleUp.
        Assert.Equal(Vector3.Zero, popup.frameRt!.LocalScale);
    }

    [Fact]
    public void A_popup_without_a_window_or_close_button_still_shows_and_hides_and_its_closing_releases_a_waiting_popup()
    {
        using var rig = new PopupRig();
        var host = new FakePopupHost();
        rig.World.Services.Set<IPopupHost>(host);
        var popup = rig.Popup("P", new PopupCtrl(), withCloseBtn: false);
        // The window must be gone before Show, which is when the popup looks it up.
        rig.World.DestroyImmediate(popup.Transform.Find("Frame")!.GameObject);
        // On closing, the popup asks the host to check only if its own object is in this list: the
        // first close raises checks to 1, the second, with the list emptied, leaves it there.
        host.waited.Add(popup.GameObject);

        popup.Show();
        rig.Host.Frames(40);
        Assert.Null(popup.frameRt);
        Assert.Empty(rig.Manager!._closeBtns);
        popup.Hide();
        rig.Host.Frames(13);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, host.checks);

        host.waited.Clear();
        popup.Show();
        rig.Host.Frames(40);
        popup.Hide();
        rig.Host.Frames(13);
        Assert.Equal(1, host.checks);
    }

    /// <summary>
    /// Returns a bool instead of asserting, so that a test can also demand that the window is not
    /// there yet. Only the x of the scale and the height of the size are compared; the tolerances
    /// absorb float error from the animation.
    /// </summary>
    private static bool IsWindow(RectTransform frame, Vector2 pos, float scale, float height) =>
        Vector2.Distance(frame.AnchoredPosition, pos) < 0.01f && MathF.Abs(frame.LocalScale.X - scale) < 1e-4f
        && MathF.Abs(frame.SizeDelta.Y - height) < 0.01f;

    private static void AssertWindow(RectTransform frame, Vector2 pos, float scale, float height)
    {
        Assert.True(IsWindow(frame, pos, scale, height),
            $"window at {frame.AnchoredPosition}, scale {frame.LocalScale.X}, height {frame.SizeDelta.Y}; expected {pos}, {scale}, {height}");
    }
}
