/*
 * Builds the collection popup's object tree and hands back its controller with the references
 * filled in. Build makes the shell, then calls Row for each set, and Row calls Box for each of its
 * three items. Each helper attaches its controller last, once the child objects that controller
 * refers to exist. The reward effect is not built with the popup: it is registered as a template
 * whose callback, RewardEffect, fills in an object made from it.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>The collection popup: five set rows, each with its name, three item boxes and the claim button.</summary>
internal static class CollectionLayout
{
    public const int RowCount = 5;
    /// <summary>
    /// Distance from one row's centre to the next. The row panel is 16 units shorter, 224, which
    /// leaves a 16-unit gap between neighbours.
    /// </summary>
    private const float RowHeight = 240f;

    public static CollectionPopupCtrl Build(World world, WorldArt art, Transform parent)
    {
        var ctrl = PopupLayout.Shell<CollectionPopupCtrl>(world, art, parent, "CollectionPopup", "UI_Collection", new Vector2(980, 1500));
        // Relies on the shell having a child named exactly "Frame"; the rows and the effect layer
        // hang from it, so renaming it there breaks this popup.
        var frame = ctrl.Transform.Find("Frame")!;
        // Array order is top to bottom: index 0 sits at y = 470, index 1 at 230, and the last,
        // index 4, at -490.
        ctrl._listItem = Enumerable.Range(0, RowCount)
            .Select(i => Row(world, art, frame, i, new Vector2(0, 470 - i * RowHeight)))
            .ToArray();
        // Created after the rows, so it is a later sibling and the effects lie over them.
        ctrl.rewardEffectParent = UiBuild.Stretch(world, "RewardEffects", frame).Transform;
        // IsUi goes with RewardEffect, which sizes the object through its UI rect.
        var effect = new Template("CollectionReward", go => RewardEffect(go, art)) { IsUi = true };
        world.Templates.Register(effect);
        ctrl.rewardEffectPrefab = effect;
        return ctrl;
    }

    private static ColletionListItemCtrl Row(World world, WorldArt art, Transform frame, int index, Vector2 pos)
    {
        var row = UiBuild.Rect(world, $"Set{index + 1}", frame, new Vector2(0.5f, 0.5f), pos, new Vector2(920, RowHeight - 16));
        UiBuild.Image(row, WorldArt.Box(920, (int)RowHeight - 16, UiBuild.Cream, 36, 5), Color.White, raycast: false);
        var name = UiBuild.Label(world, "Name", row.Transform, new Vector2(-150, 84), new Vector2(560, 48), "", 34, UiBuild.Ink, TextAnchor.MiddleLeft);
        name.GameObject.AddComponent(new LocalText());
        // Boxes centre on x = -330, -165 and 0; at 150 wide they stand 15 apart, and the last ends
        // at 75, clear of the button's left edge at 175.
        var boxes = Enumerable.Range(0, 3).Select(k => Box(world, art, row.Transform, k, new Vector2(-330 + k * 165, -18))).ToArray();

        var btn = UiBuild.Button(world, "GetBtn", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, -10), new Vector2(250, 140),
            art.Find("button_green") ?? WorldArt.Box(250, 140, UiBuild.Leaf, 50, 8));
        btn.TargetGraphic = btn.GameObject.GetComponent<Image>();
        var coin = UiBuild.Rect(world, "Coin", btn.Transform, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(64, 64));
        UiBuild.Image(coin, art.Find("icon_coin") ?? WorldArt.Disc(64, UiBuild.Sun, 4), Color.White, raycast: false);
        var reward = UiBuild.Label(world, "RewardText", btn.Transform, new Vector2(30, 0), new Vector2(150, 70), "0", 42, UiBuild.Paper, outline: UiBuild.Ink);
        return row.AddComponent(new ColletionListItemCtrl { _item = boxes, getBtn = btn, rewardText = reward, nameText = name });
    }

    private static CollectionItemCtrl Box(World world, WorldArt art, Transform row, int k, Vector2 pos)
    {
        var box = UiBuild.Rect(world, $"Item{k + 1}", row, new Vector2(0.5f, 0.5f), pos, new Vector2(150, 142));
        var boxImage = UiBuild.Image(box, art.Find("collection_box_default") ?? WorldArt.Box(150, 142, UiBuild.Wood, 24), Color.White, raycast: false);
        var empty = UiBuild.Rect(world, "Empty", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(120, 120));
        var emptyImage = UiBuild.Image(empty, null, Color.Clear, raycast: false);
        var pic = UiBuild.Rect(world, "Item", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(120, 120));
        // Starts fully transparent, so the placeholder disc stays unseen until the picture's
        // colour is changed.
        var picture = UiBuild.Image(pic, WorldArt.Disc(120, UiBuild.Petal, 4), Color.Clear, raycast: false);
        picture.PreserveAspect = true;
        // Centred 14 units inside the box's lower right corner, the 56-unit badge sticks out by
        // 14, just within the 15-unit gap to the next box.
        var badge = UiBuild.Rect(world, "Count", box.Transform, new Vector2(1, 0), new Vector2(-14, 14), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        UiBuild.Image(badge, WorldArt.Disc(56, UiBuild.Petal, 3), Color.White, raycast: false);
        var count = UiBuild.Label(world, "CountText", badge.Transform, Vector2.Zero, new Vector2(56, 50), "", 32, UiBuild.Paper);
        badge.SetActive(false);
        return box.AddComponent(new CollectionItemCtrl { boxImage = boxImage, sunglassesImage = picture, emptyImage = emptyImage, countImage = badge, countText = count });
    }

    private static void RewardEffect(GameObject go, WorldArt art)
    {
        var world = go.World;
        go.Rect().SizeDelta = new Vector2(200, 80);
        var iconGo = UiBuild.Rect(world, "Icon", go.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var icon = UiBuild.Image(iconGo, art.Find("icon_coin") ?? WorldArt.Disc(64, UiBuild.Sun, 4), Color.White, raycast: false);
        // A child of the icon, so the amount moves with it.
        var text = UiBuild.Label(world, "Text", iconGo.Transform, new Vector2(90, 0), new Vector2(140, 64), "", 44, UiBuild.Sun, outline: UiBuild.Ink);
        go.AddComponent(new CollectionRewardCtrl { icon = icon, text = text });
    }
}
