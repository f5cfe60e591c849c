/*
 * Checks which element takes a touch at a screen point and in which order sprites and canvases are
 * drawn. Each test builds a scene in a UiWorld; touch tests take a point from ScreenOf and ask Top
 * for the name of the frontmost hit, while draw tests list the names from DrawOrder.Collect, back
 * to front. The scenes are changed step by step within a test, so later checks rest on the order,
 * masks and active states left by earlier lines.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The hits come sorted with the frontmost first, so index 0 is the element that would take the
    /// touch. Null means that nothing was hit.
    /// </summary>
    private static string? Top(UiWorld ui, Vector2 screen) =>
        EventSystem.Of(ui.World).RaycastAll(screen) is { Count: > 0 } hits ? hits[0].GameObject.Name : null;

    [Fact]
    public void The_topmost_raycast_target_is_hit_first_by_canvas_order_then_sibling_order()
    {
        var ui = new UiWorld();
        ui.Image("back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.Image("front", Vector2.Zero, new Vector2(200, 200));
        var label = ui.Rect("label", Vector2.Zero, new Vector2(200, 200)).AddComponent(new Text { Value = "x" });
        var centre = ui.ScreenOf(front.GameObject);

        Assert.Equal("front", Top(ui, centre)); // a text is no raycast target by default
        // 150 units off centre lies outside "front", which reaches 100 to each side, but inside
        // "back", which reaches 200.
        Assert.Equal("back", Top(ui, ui.ScreenOf(front.GameObject, new Vector2(150, 0))));

        // Being first among its siblings puts "front" behind "back", though both cover the centre.
        front.Transform.SetAsFirstSibling();
        Assert.Equal("back", Top(ui, centre));

        var popup = ui.MakeCanvas("Popup", 10);
        var blocker = ui.Image("blocker", Vector2.Zero, new Vector2(100, 100), popup.Transform);
        blocker.Color = Color.Clear; // invisible blockers still take touches
        Assert.Equal("blocker", Top(ui, centre));

        popup.SortingOrder = -1;
        Assert.Equal("back", Top(ui, centre));
        popup.SortingOrder = 10;
        // A disabled canvas takes no touches, even with its high sorting order restored the line
        // before.
        popup.Enabled = false;
        Assert.Equal("back", Top(ui, centre));
        popup.Enabled = true;

        // The popup is enabled again, so its blocker has to go before the first canvas can be hit.
        // There the label is the last sibling, and it wins as soon as it becomes a raycast target.
        blocker.GameObject.SetActive(false);
        label.RaycastTarget = true;
        Assert.Equal("label", Top(ui, centre));
    }

    [Fact]
    public void A_nested_canvas_sorts_with_its_parent_unless_it_overrides_sorting()
    {
        var ui = new UiWorld();
        var sub = ui.Rect("sub", Vector2.Zero, new Vector2(100, 100));
        var subCanvas = sub.AddComponent<Canvas>();
        ui.Image("inSub", Vector2.Zero, new Vector2(100, 100), sub.Transform);
        // Made after "sub" as its sibling, this image lies over everything within it, as long as
        // the nested canvas has no sorting of its own.
        ui.Image("after", Vector2.Zero, new Vector2(100, 100));
        var centre = ui.ScreenOf(sub);
        Assert.Equal("after", Top(ui, centre));

        subCanvas.OverrideSorting = true;
        subCanvas.SortingOrder = 5;
        Assert.Equal("inSub", Top(ui, centre));
    }

    [Fact]
    public void A_rect_mask_clips_touches_and_the_inverse_mask_filter_lets_touches_through_its_target_only()
    {
        var ui = new UiWorld();
        var view = ui.Rect("view", Vector2.Zero, new Vector2(200, 200));
        view.AddComponent<RectMask>();
        // The content spans y -250 to -50 and the mask y -100 to 100, so they overlap only between
        // -100 and -50. The point at -80 is in both; the one at -180 is in the content alone.
        var content = ui.Image("content", new Vector2(0, -150), new Vector2(200, 200), view.Transform);
        Assert.Equal("content", Top(ui, ui.ScreenOf(view, new Vector2(0, -80))));
        Assert.Null(Top(ui, ui.ScreenOf(view, new Vector2(0, -180)))); // inside the content, outside the mask

        var below = ui.Image("below", new Vector2(300, 0), new Vector2(300, 300));
        var backdrop = ui.Image("backdrop", Vector2.Zero, new Vector2(1080, 1920));
        var filter = backdrop.GameObject.AddComponent<InverseMaskTouchFilter>();
        var hole = ui.Image("hole", new Vector2(300, 0), new Vector2(100, 100), backdrop.Transform);
        var cutOut = hole.GameObject.AddComponent<InverseMask>();
        // The hole lies in front of the backdrop as its child and would take the touch itself if
        // it stayed a raycast target.
        hole.RaycastTarget = false;
        var onHole = ui.ScreenOf(below.GameObject);

        Assert.Equal("backdrop", Top(ui, onHole)); // no target: the backdrop blocks everywhere
        filter.Target = cutOut;
        Assert.Equal("below", Top(ui, onHole));
        // 100 units to the side is still over "below" (150 to each side) but past the hole (50 to
        // each side), so the backdrop blocks it.
        Assert.Equal("backdrop", Top(ui, ui.ScreenOf(below.GameObject, new Vector2(100, 0))));
        Assert.Same(cutOut, Assert.Single(backdrop.CutOuts));

        // An inactive mask drops out of the backdrop's cut-outs, and the filter stops letting
        // touches through although its target is still set.
        hole.GameObject.SetActive(false);
        Assert.Empty(backdrop.CutOuts);
        Assert.Equal("backdrop", Top(ui, onHole));
    }

    [Fact]
    public void Pointer_over_UI_is_known_to_the_frame_a_touch_begins_and_scaled_cut_outs_stop_taking_touches()
    {
        var ui = new UiWorld();
        var img = ui.Image("img", new Vector2(-300, 0), new Vector2(100, 100));
        var seen = new List<bool>();
        // The probe asks during the frame's update, as game code would, and adds one answer per
        // frame.
        ui.World.Create("probe").AddComponent(new FrameProbe(() => seen.Add(EventSystem.Of(ui.World).IsPointerOverUI())));
        ui.Host.Tap(ui.ScreenOf(img.GameObject)).Tap(new Vector2(900, 960));
        // Each tap spans two frames. The very first answer is already true, so the touch is known
        // in the frame it begins; the second tap misses the image.
        Assert.Equal([true, true, false, false], seen);

        // At scale zero the image covers no area, so even its own centre gives no hit.
        img.Transform.LocalScale = Vector3.Zero;
        Assert.Null(Top(ui, ui.ScreenOf(img.GameObject)));
    }

    [Fact]
    public void Draw_order_interleaves_sprites_and_canvases_by_sorting_order()
    {
        var ui = new UiWorld();
        ui.Canvas.SortingOrder = 200;
        ui.Image("hud", Vector2.Zero, new Vector2(100, 100));
        var tex = Texture.Solid("t", Color.White);
        SpriteRenderer Sprite(string name, int order, Transform? parent = null)
        {
            var go = ui.World.Create(name, parent);
            return go.AddComponent(new SpriteRenderer { Sprite = Engine.Sprite.WholeTexture(tex), SortingOrder = order });
        }
        Sprite("shop", 116);
        Sprite("raised", 211);
        var group = ui.World.Create("group");
        group.AddComponent(new SortingGroup { SortingOrder = 212 });
        // The higher sprite is made first, so creation order cannot pass for sorting order.
        Sprite("inGroupHigh", 5, group.Transform);
        Sprite("inGroupLow", 1, group.Transform);
        var top = ui.MakeCanvas("Top", 300);
        ui.Image("popup", Vector2.Zero, new Vector2(10, 10), top.Transform);
        ui.Image("popupFront", Vector2.Zero, new Vector2(10, 10), top.Transform);

        var names = DrawOrder.Collect(ui.World).Select(d => d.Drawable.GameObject.Name);
        // Canvases and sprites share one scale: 116, 200, 211, 212, 300. The 5 and 1 count only
        // inside the group at 212; taken on their own they would put both sprites before "shop".
        // The two popup images share a canvas and follow sibling order.
        Assert.Equal(["shop", "hud", "raised", "inGroupLow", "inGroupHigh", "popup", "popupFront"], names);
    }

    [Fact]
    public void The_outermost_sorting_group_places_a_nested_group_among_everything_else()
    {
        var ui = new UiWorld();
        ui.Canvas.SortingOrder = 200; // a backdrop between the layer's two orders
        ui.Image("backdrop", Vector2.Zero, new Vector2(100, 100));
        var tex = Texture.Solid("t", Color.White);
        var layer = ui.World.Create("layer");
        var layerGroup = layer.AddComponent(new SortingGroup { SortingOrder = 0 });
        var item = ui.World.Create("item", layer.Transform);
        item.AddComponent(new SortingGroup { SortingOrder = 12 });
        var sprite = ui.World.Create("itemSprite", item.Transform)
            .AddComponent(new SpriteRenderer { Sprite = Engine.Sprite.WholeTexture(tex) });
        ui.World.Create("loose", layer.Transform)
            .AddComponent(new SpriteRenderer { Sprite = Engine.Sprite.WholeTexture(tex), SortingOrder = 50 });

        // Collects afresh on each call, so a changed sorting order shows without a frame being
        // run.
        string[] Names() => DrawOrder.Collect(ui.World).Select(d => d.Drawable.GameObject.Name).ToArray();
        Assert.Equal(["itemSprite", "loose", "backdrop"], Names()); // inside the layer the item's group (12) sorts below 50
        // The effective order is that of the outermost group, 0, and not the 12 of the item's own
        // group. Once the layer is raised, the same sprite reports 211.
        Assert.Equal(0, sprite.EffectiveSortingOrder);

        layerGroup.SortingOrder = 211; // raising the outer group lifts the nested one above the backdrop
        Assert.Equal(["backdrop", "itemSprite", "loose"], Names());
        Assert.Equal(211, sprite.EffectiveSortingOrder);
    }
}

/// <summary>Calls back on every update.</summary>
internal sealed class FrameProbe(Action onUpdate) : Component
{
    protected internal override void Update() => onUpdate();
}
