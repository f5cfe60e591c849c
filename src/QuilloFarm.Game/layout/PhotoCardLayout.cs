/*
 * Builds the photo-card popup with two alternative cards on the same spot, one for the farm and
 * one for the shop. Build creates the shell, then FarmCard and ShopCard each assemble their
 * pictures, finish with CardFrame on top and attach a panel controller holding the images. Both
 * cards are returned inactive and stored on the popup's controller, which has to choose the one to
 * show. The card, its dark border and the capture area share CardPos and are sized from CardSize,
 * so the marked area stays in line with what is drawn.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The photo-card popup: the farm card with its draggable pictures and the shop card, both 900 × 1200 inside a
/// frame, the capture marker at the card's lower-left corner, the save button under the card and, behind the window,
/// the tap-outside close control.
/// </summary>
internal static class PhotoCardLayout
{
    public static readonly Vector2 CardSize = new(900, 1200);
    private static readonly Vector2 CardPos = new(0, 40);
    /// <summary>
    /// The picture area within the card: 800 wide leaves 50 at the left and right. Raised by 30, it
    /// leaves 50 at the top and 110 at the bottom.
    /// </summary>
    private static readonly Vector2 Inner = new(800, 1040);
    private static readonly Vector2 InnerPos = new(0, 30);
    /// <summary>
    /// Numbers of images built below; LoadedFlowers is counted per vehicle, so the three vehicles
    /// hold 18 in all.
    /// </summary>
    public const int PetImages = 6, FlowerImages = 10, LoadedFlowers = 6, StandImages = 6;

    public static PhotoCardPopupCtrl Build(World world, WorldArt art, Transform parent)
    {
        var ctrl = PopupLayout.Shell<PhotoCardPopupCtrl>(world, art, parent, "PhotoCardPopup", "Popup_Title_PhotoCard", new Vector2(980, 1640));
        var popup = ctrl.GameObject;
        var frame = ctrl.Transform.Find("Frame")!;

        // Fills the popup and is then moved behind its siblings. Left in creation order, it would
        // lie over the window and take the presses meant for the card and its buttons.
        var outside = UiBuild.Stretch(world, "ExtraCloseBtn", popup.Transform);
        UiBuild.Image(outside, null, Color.Clear);
        outside.Transform.SetAsFirstSibling();
        ctrl.extraCloseBtn = outside.AddComponent(new Button());

        // Eight units larger than the card in both directions, so a rim of 4 shows on each side.
        // It must be made before the cards to stay behind them.
        var black = UiBuild.Rect(world, "BlackRect", frame, new Vector2(0.5f, 0.5f), CardPos, CardSize + new Vector2(8, 8));
        UiBuild.Image(black, null, Color.FromBytes(60, 44, 34), raycast: false);
        ctrl.blackRect = black;

        ctrl.farmPanel = FarmCard(world, art, frame);
        ctrl.shopPanel = ShopCard(world, art, frame);

        var area = UiBuild.Rect(world, "CaptureArea", frame, new Vector2(0.5f, 0.5f), CardPos, CardSize);
        // Anchor, position, size and pivot are zero, which makes it a point on the area's
        // lower-left corner: (-450, -560) from the frame's centre.
        var marker = UiBuild.Rect(world, "ScreenshotPos", area.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        ctrl.screenshotPosRt = marker.Rect();
        // Searched for upwards from the parent, so the popup has to be built beneath a canvas.
        ctrl.canvas = parent.GameObject.GetComponentInParent<Canvas>();

        ctrl.saveBtn = UiBuild.Button(world, "SaveBtn", frame, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(380, 120),
            art.Find("button_green") ?? WorldArt.Box(380, 120, UiBuild.Leaf, 50, 8));
        UiBuild.LocalLabel(world, "Caption", ctrl.saveBtn.Transform, Vector2.Zero, new Vector2(340, 100), "UI_Save", 50, UiBuild.Paper, outline: UiBuild.Ink);
        return ctrl;
    }

    private static GameObject Card(World world, string name, Transform frame)
    {
        var card = UiBuild.Rect(world, name, frame, new Vector2(0.5f, 0.5f), CardPos, CardSize);
        UiBuild.Image(card, null, Color.White, raycast: false);
        return card;
    }

    // The frame's picture over everything the card shows.
    private static void CardFrame(World world, WorldArt art, Transform card)
    {
        // Call this after the card's pictures are in place, or they would be drawn over the frame.
        // It lets presses through, which keeps the pictures under it draggable.
        var over = UiBuild.Stretch(world, "CardFrame", card);
        UiBuild.Image(over, art.Find("photocard_frame") ?? WorldArt.Box((int)CardSize.X, (int)CardSize.Y, Color.Clear, 40, 50), Color.White, raycast: false);
    }

    private static GameObject FarmCard(World world, WorldArt art, Transform frame)
    {
        var card = Card(world, "FarmPanel", frame);
        var bg = UiBuild.Rect(world, "Bg", card.Transform, new Vector2(0.5f, 0.5f), InnerPos, Inner);
        // The ground is 810 × 1440, larger than this 800 × 1040 area, and the mask cuts off the
        // rest. The draggable pictures hang on the group instead, outside the mask.
        bg.AddComponent<RectMask>();
        UiBuild.Image(bg, null, Color.FromBytes(150, 206, 110), raycast: false);
        var ground = UiBuild.Rect(world, "Ground", bg.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(810, 1440));
        UiBuild.Image(ground, art.Find("farm_ground") ?? WorldArt.Box(810, 1440, Color.FromBytes(150, 206, 110), 0, 0), Color.White, raycast: false);

        var group = UiBuild.Stretch(world, "Group_obj", card.Transform).Transform;
        // A null sprite becomes a cream box of the same size, and a null parent means the group.
        // Presses are accepted by default, so pictures that should not take them are switched off
        // by the caller.
        Image Picture(string name, Vector2 pos, Vector2 size, Sprite? sprite, Transform? under = null)
        {
            var go = UiBuild.Rect(world, name, under ?? group, new Vector2(0.5f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
            var image = UiBuild.Image(go, sprite ?? WorldArt.Box((int)size.X, (int)size.Y, UiBuild.Cream, 20), Color.White);
            image.PreserveAspect = true;
            return image;
        }
        Image Draggable(string name, Vector2 pos, Vector2 size, Sprite? sprite)
        {
            var image = Picture(name, pos, size, sprite);
            image.GameObject.AddComponent(new PointerEventTrigger());
            return image;
        }

        var sign = Draggable("Image_sign", new Vector2(-250, 330), new Vector2(220, 180), art.Find("sign"));
        // Six portraits, 130 apart, from x -325 to 325.
        var pets = Enumerable.Range(1, PetImages)
            .Select(i => Draggable($"Image_pet{i}", new Vector2(-325 + (i - 1) * 130, 470), new Vector2(120, 120), art.Find($"pet{i}_portrait")))
            .ToArray();
        var fountain = Draggable("Image_fountain", new Vector2(200, 170), new Vector2(320, 420), art.Find("fountain1"));
        // The three vehicles lie on the same spot, in the order vehicle1 to vehicle3, each with
        // its own set of loaded flowers.
        var vehicles = Enumerable.Range(1, 3).Select(g =>
        {
            var image = Draggable($"Image_vehicle_{g}", new Vector2(-170, -200), new Vector2(420, 260), art.Find($"vehicle{g}"));
            // The flowers step 34 to the right, from x -40 to 130, and alternate in height: k % 2
            // * 14 gives y 40 for even k and 54 for odd.
            var loaded = Enumerable.Range(0, LoadedFlowers)
                .Select(k => Picture($"Loaded{k + 1}", new Vector2(-40 + k * 34, 40 + k % 2 * 14), new Vector2(70, 70), null, image.Transform))
                .ToArray();
            // Otherwise a flower would catch a press meant for the vehicle beneath it. As its
            // children, the flowers move along when it is dragged.
            foreach (var l in loaded) l.RaycastTarget = false;
            return image.GameObject.AddComponent(new PhotoCardVehicleCtrl { _loadedFlower = loaded });
        }).ToArray();
        var quillo = Draggable("Image_quillo", new Vector2(170, -180), new Vector2(260, 300), art.Find("q1_ani_stand"));
        // Same size and centre as its parent, so the two pictures line up, and the glasses follow
        // when the figure is dragged.
        var glasses = Picture("Image_sunglasses", Vector2.Zero, new Vector2(260, 300), art.Find("s1_ani_stand"), quillo.Transform);
        glasses.RaycastTarget = false;
        // Ten flowers, 80 apart, from x -360 to 360. Odd numbers sit at y -384 and even ones at
        // -420, making a zigzag.
        var flowers = Enumerable.Range(1, FlowerImages)
            .Select(i => Draggable($"Image_flower{i}", new Vector2(-360 + (i - 1) * 80, -420 + (i % 2) * 36), new Vector2(96, 96), null))
            .ToArray();

        // Four points without size or picture that mark a box from -360 to 360 across and -450 to
        // 500 up. They are not handed to the controller below, so take care before renaming or
        // moving them.
        foreach (var (name, pos) in new[] { ("Limit_top", new Vector2(0, 500)), ("Limit_bottom", new Vector2(0, -450)), ("Limit_left", new Vector2(-360, 0)), ("Limit_right", new Vector2(360, 0)) })
            UiBuild.Rect(world, name, card.Transform, new Vector2(0.5f, 0.5f), pos, Vector2.Zero);
        CardFrame(world, art, card.Transform);

        // Made after the card's frame so that it is drawn over it. It is anchored to the card's
        // top-left corner but pivots on its own centre.
        var cursor = UiBuild.Rect(world, "Cursor", card.Transform, new Vector2(0, 1), new Vector2(12, -216), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        UiBuild.Image(cursor, art.Find("photocard_cursor") ?? WorldArt.Disc(120, UiBuild.Paper, 6), Color.White, raycast: false);
        // As a child of the cursor it moves and hides with it; at 160 across it reaches 20 units
        // past the cursor on each side.
        var sparkle = UiBuild.Rect(world, "Sparkle", cursor.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        UiBuild.Image(sparkle, WorldArt.Disc(160, Color.FromBytes(255, 250, 200, 120), 0), Color.White, raycast: false);
        sparkle.Transform.SetAsFirstSibling();
        cursor.SetActive(false);

        card.AddComponent(new PhotoCardPanelCtrl_farm
        {
            _vehicle = vehicles, fountainImg = fountain, quilloImg = quillo, sunglassesImg = glasses, signImg = sign,
            _petImg = pets, _flowerImg = flowers, cursorRt = cursor.Rect(), ps = sparkle,
        });
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Unlike the farm card, nothing here can be dragged: the images let presses through and no
    /// triggers are added.
    /// </summary>
    private static GameObject ShopCard(World world, WorldArt art, Transform frame)
    {
        var card = Card(world, "ShopPanel", frame);
        var bgGo = UiBuild.Rect(world, "Bg", card.Transform, new Vector2(0.5f, 0.5f), InnerPos, Inner);
        var bg = UiBuild.Image(bgGo, art.Find("photocard_shop_bg_seoul") ?? WorldArt.Box((int)Inner.X, (int)Inner.Y, UiBuild.Sky, 0, 0), Color.White, raycast: false);
        var storeGo = UiBuild.Rect(world, "Store", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(780, 563));
        var store = UiBuild.Image(storeGo, art.Find("seoul_shop") ?? WorldArt.Box(780, 563, UiBuild.Petal, 20), Color.White, raycast: false);
        store.PreserveAspect = true;
        var stands = Enumerable.Range(0, StandImages).Select(i =>
        {
            // Six places, 132 apart, from x -330 to 330, with 22 units between the 110-wide
            // pictures. The array index runs from left to right.
            var x = -330 + i * 132;
            var go = UiBuild.Rect(world, $"Image_flower{i + 1}", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, -150), new Vector2(110, 110));
            var image = UiBuild.Image(go, WorldArt.Disc(110, UiBuild.Petal, 4), Color.White, raycast: false);
            image.PreserveAspect = true;
            return image;
        }).ToArray();
        var quilloGo = UiBuild.Rect(world, "Image_quillo", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(260, 300));
        var quillo = UiBuild.Image(quilloGo, art.Find("q1_ani_stand") ?? WorldArt.Box(260, 300, UiBuild.Petal, 60), Color.White, raycast: false);
        var glassesGo = UiBuild.Rect(world, "Image_sunglasses", quilloGo.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 300));
        var glasses = UiBuild.Image(glassesGo, art.Find("s1_ani_stand"), Color.White, raycast: false);
        CardFrame(world, art, card.Transform);
        // The initialiser fills the fields before AddComponent receives the controller, so it is
        // attached with its images already set.
        card.AddComponent(new PhotoCardPanelCtrl_shop { bg = bg, store = store, quilloImg = quillo, sunglassesImg = glasses, _flowerImg = stands });
        card.SetActive(false);
        return card;
    }
}
