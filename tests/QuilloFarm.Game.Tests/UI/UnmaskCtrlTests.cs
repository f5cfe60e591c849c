/*
 * Checks a cut-out in a dark backdrop: it stays idle without a usable target, follows a world
 * sprite, and takes taps or lets them through. Each test builds its own Rig, aims Cut with Set and
 * runs P.Host.Frame() before it reads where the hole is. Touches counts runs of the callback
 * handed to Set, which tells a delivered tap from a lost one.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public sealed class UnmaskCtrlTests
{
    // A dark full-screen backdrop with its touch filter, one idle cut-out in it, and a 2 × 1 world sprite whose pivot
    // sits at its left edge, at (1, 2).
    private sealed class Rig : IDisposable
    {
        public readonly PopupRig P = new(withManager: false);
        public readonly Image Backdrop;
        public readonly InverseMaskTouchFilter Filter;
        public readonly UnmaskCtrl Cut;
        public readonly GameObject Target;
        public int Touches;

        public Rig()
        {
            var back = P.World.CreateUi("Backdrop", P.Canvas.Transform);
            // Anchors from 0 to 1 with no extra size stretch the backdrop over the whole canvas.
            back.Rect().SetAnchors(Vector2.Zero, Vector2.One);
            back.Rect().SizeDelta = Vector2.Zero;
            Backdrop = back.AddComponent(new Image { Color = Color.Black.WithAlpha(0.6f) });
            Filter = back.AddComponent<InverseMaskTouchFilter>();
            var cut = P.World.CreateUi("Unmask", back.Transform);
            cut.AddComponent<Image>();
            cut.AddComponent<InverseMask>();
            cut.AddComponent<Button>();
            Cut = cut.AddComponent<UnmaskCtrl>();
            Cut.ResetCutOut();

            Target = P.World.Create("Field");
            Target.Transform.Position = new Vector3(1, 2, 0);
            var texture = new Texture("t", 200, 100, new byte[200 * 100 * 4]);
            // 200 × 100 pixels give 2 × 1 units, so the sprite spans x 1 to 3 and its drawn centre
            // is (2, 2), one unit right of the transform. That gap lets the tests tell the drawn
            // bounds from the bare position.
            Target.AddComponent(new SpriteRenderer { Sprite = new Sprite("field", texture, new RectInt(0, 0, 200, 100), new Vector2(0, 0.5f)) });
            P.Host.Frame();
        }

        public void Count() => Touches++;

        public void Dispose() => P.Dispose();
    }

    [Fact]
    public void A_set_on_a_missing_or_inactive_target_leaves_the_cut_out_idle_and_without_a_callback()
    {
        using var rig = new Rig();
        rig.Target.SetActive(false);

        rig.Cut.Set(rig.Target.Transform, rig.Count, true, true, true, 0f);
        rig.Cut.Set((Transform?)null, rig.Count, true, true, true, 0f);
        rig.Cut.Set((RectTransform?)null, rig.Count, false, true, 1f);

        Assert.False(rig.Cut.GameObject.ActiveSelf);
        Assert.Null(rig.Cut.tr);
        // Clicked by hand, so a listener left behind by one of the refused calls would show as a
        // count above 0.
        rig.Cut.Button.Interactable = true;
        rig.Cut.Button.OnClick.Invoke();
        Assert.Equal(0, rig.Touches);
    }

    [Fact]
    public void The_hole_sits_where_the_sprite_is_drawn_shrinks_while_it_is_hidden_and_comes_back_on_it()
    {
        using var rig = new Rig();
        // The last argument lifts the hole: the sprite is centred on (2, 2), so the hole must
        // centre on (2, 2.5) and keep the size 2 × 1.
        rig.Cut.Set(rig.Target.Transform, rig.Count, true, false, true, 0.5f);
        rig.P.Host.Frame();

        var hole = rig.Cut.GameObject.Rect().WorldRect;
        var drawn = rig.Target.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(drawn.Center.X, hole.Center.X, 3);
        Assert.Equal(drawn.Center.Y + 0.5f, hole.Center.Y, 3);
        Assert.Equal(drawn.Size.X, hole.Size.X, 3);
        Assert.Equal(drawn.Size.Y, hole.Size.Y, 3);
        Assert.Contains(rig.Cut.GetComponent<InverseMask>()!, rig.Backdrop.CutOuts);

        // It follows the sprite after every frame.
        rig.Target.Transform.Position = new Vector3(-2, 0, 0);
        rig.P.Host.Frame();
        // The sprite now spans x -2 to 0, so its centre is -1; a hole placed on the transform
        // would give -2.
        Assert.Equal(-1f, rig.Cut.GameObject.Rect().WorldRect.Center.X, 3);

        rig.Target.SetActive(false);
        rig.P.Host.Frame();
        // Hiding the target only scales the hole to zero. The aim is kept, as the hole returns
        // below without a second Set.
        Assert.Equal(Vector3.Zero, rig.Cut.Transform.LocalScale);
        rig.Target.SetActive(true);
        rig.P.Host.Frame();
        Assert.Equal(-1f, rig.Cut.GameObject.Rect().WorldRect.Center.X, 3);
        Assert.NotEqual(Vector3.Zero, rig.Cut.Transform.LocalScale);
    }

    [Fact]
    public void Without_the_mask_the_hole_stays_dark_but_a_tap_on_it_runs_the_step()
    {
        using var rig = new Rig();
        rig.Cut.Set(rig.Target.Transform, rig.Count, true, false, false, 0f);
        rig.Cut.Button.Interactable = true;
        rig.P.Host.Frame();

        // The image is fully transparent yet must still catch the tap that follows.
        Assert.Equal(0f, rig.Cut.GetComponent<Image>()!.Color.A);
        rig.P.Tap(rig.Cut);
        Assert.Equal(1, rig.Touches);
    }

    [Fact]
    public void The_touch_filter_lets_a_tap_inside_its_cut_out_through_to_the_button_below()
    {
        using var rig = new Rig();
        var below = rig.P.MakeButton("Below", new Vector2(0, 0), rig.P.Canvas.Transform);
        // First among its siblings, the button lies under the backdrop, so a tap reaches it only
        // if the filter allows it.
        below.Transform.SetSiblingIndex(0);
        var pressed = 0;
        below.OnClick.AddListener(() => pressed++);
        rig.Cut.Set(below.GameObject.Rect(), null, false, true, 1f);
        rig.P.Host.Frame();
        // The cut-out itself takes no touch here: only the filter decides.
        rig.Cut.GetComponent<Image>()!.RaycastTarget = false;

        // Without a Target the filter blocks the tap although the hole already lies over the
        // button; naming the mask as Target is what opens it.
        rig.P.Tap(below);
        Assert.Equal(0, pressed);
        rig.Filter.Target = rig.Cut.GetComponent<InverseMask>();
        rig.P.Tap(below);
        Assert.Equal(1, pressed);
        Assert.Equal(below.GameObject.Rect().WorldRect, rig.Cut.GameObject.Rect().WorldRect);
    }
}
