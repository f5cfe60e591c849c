/*
 * Puts together the object trees of the game's popups in code, and hands their controllers to
 * GameMgr, where the rest of the game finds them. Build drives it all: it makes a canvas, calls
 * one builder per popup in stacking order, then adds the top canvas and the intro. The private
 * builders start from Window, which gives a backdrop, a frame and a close button, or from Shell,
 * which adds a title and a controller to that. They then fill the frame with labels, pictures and
 * buttons and pass these to the controller's fields. Popups made here end up inactive, so building
 * them shows nothing. Where art has no picture of a given name, a painted box or disc of the same
 * size usually takes its place.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// Every popup of the game on the shared popup canvas, each a full-screen backdrop with its window ("Frame"), title
/// and close button; the message boxes; the top canvas for the fatal service messages; the popup manager; and the
/// intro, which covers the screen while the game loads. Popups of screens still to be built are empty windows.
/// </summary>
internal static class PopupLayout
{
    // The fatal messages lie above everything, the loading screen included: a start-up failure must be seen and pressed.
    public const int PopupOrder = 300, IntroOrder = 600, TopOrder = 700;

    /// <summary>
    /// Fills the popup fields of gm, so gm must exist with its _popup collection ready. The ranking
    /// screen has to be built first, because the catalog popup looks for an object beneath
    /// gm.rankingBg. The order of the calls is the order of the popups on the canvas: a later one
    /// lies over an earlier one, so moving a line changes what covers what.
    /// </summary>
    public static void Build(World world, WorldArt art, GameMgr gm)
    {
        var canvas = UiBuild.Canvas(world, "PopupCanvas", PopupOrder);
        var root = canvas.Transform;
        var mgr = world.Create("PopupMgr").AddComponent<PopupMgr>();
        mgr.commonPopupCanvas = canvas.GetComponent<Canvas>();

        gm.flowerPopupCtrl = FlowerChoice(world, art, root);
        // The bag popup is built twice from the same layout, told apart by name and by the last
        // argument. They are separate objects with separate controllers, so a change made to one
        // at run time does not show in the other.
        gm.luggagePopupCtrl = LuggageLayout.Build(world, art, root, "LuggagePopup", false);
        gm.luggagePopupCtrl_shop = LuggageLayout.Build(world, art, root, "LuggagePopup_Shop", true);
        // Above the popups its steps point into, below every other (the first start's popups come first).
        gm.tutorialCtrl = TutorialLayout.Build(world, art, root);
        gm.levelUpPopupCtrl = LevelUp(world, art, root);
        // Reward makes the window but knows nothing of the controller's own fields, so it returns
        // the text and picture through out parameters and they are connected here. The picture
        // still has no sprite at this point.
        gm.getPopupCtrl = Reward<GetPopupCtrl>(world, art, root, "GetPopup", "Popup_Title_NewItem", out var getText, out var getPicture);
        gm.getPopupCtrl.text = getText;
        gm.getPopupCtrl.collectionImg = getPicture;
        gm.goldenSeedPopupCtrl = Reward<GoldenSeedPopupCtrl>(world, art, root, "GoldenSeedPopup", "Popup_Title_GoldenSeed", out var seedText, out var seedPicture);
        gm.goldenSeedPopupCtrl.text = seedText;
        gm.goldenSeedPopupCtrl.seedRt = seedPicture.RectTransform;
        // Reward leaves the picture empty, and this popup gives it a fixed one: the golden seed,
        // or a sun-coloured disc of 220 pixels when the art is absent.
        seedPicture.Sprite = art.Find("popup_goldenseed") ?? WorldArt.Disc(220, UiBuild.Sun, 10);
        // One portrait per pet, placed in the frame at the same point as the seed picture, (0,
        // 40), and hidden. Names and art count from 1 but the array from 0, so Pet1 with
        // pet1_portrait is _pet[0]. As siblings of the seed picture rather than children, they can
        // be shown while the seed itself is hidden.
        gm.goldenSeedPopupCtrl._pet = Enumerable.Range(1, FarmLayout.PetCount).Select(i =>
        {
            var pet = UiBuild.Rect(world, $"Pet{i}", seedPicture.Transform.Parent!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(220, 210));
            UiBuild.Image(pet, art.Find($"pet{i}_portrait") ?? WorldArt.Disc(200, UiBuild.Cream, 8), Color.White, raycast: false);
            pet.SetActive(false);
            return pet;
        }).ToArray();
        gm.collectionPopupCtrl = CollectionLayout.Build(world, art, root);
        gm.cityPopupCtrl = CityChoice(world, art, root);
        var catalog = CatalogLayout.Build(world, art, root);
        // The object named Catalog is created by the ranking layout. If the ranking screen has not
        // been built, or the object is renamed there, both lookups give null and openTarget stays
        // unset without an error.
        catalog.openTarget = gm.rankingBg?.Find("Catalog")?.GameObject;
        gm.catalogPopupCtrl = catalog;
        gm.settingsPopupCtrl = ScreensLayout.Settings(world, art, root);
        // Has to follow the line that builds the settings popup, and needs that window's own size,
        // since the label is placed by measuring down from the frame's centre.
        AddVersion(world, gm.settingsPopupCtrl, ScreensLayout.SettingsSize);
        gm.photoCardPopupCtrl = PhotoCardLayout.Build(world, art, root);
        gm.prizePopupCtrl = ScreensLayout.Prize(world, art, root);
        gm.avatarPopupCtrl = ScreensLayout.Avatar(world, art, root);
        gm.profilePopupCtrl = ScreensLayout.Profile(world, art, root);
        gm.topRankingPopupCtrl = ScreensLayout.TopRanking(world, art, root);
        NoticeLayout.Build(world, art, root, gm);
        gm.onboardingPopup = Onboarding(world, art, root);

        // The message boxes come last on this canvas, so that they lie over whichever popup asked
        // the question.
        gm.confirmPopupCtrl = Confirm(world, art, root, "ConfirmPopup");
        gm.askPopupCtrl = Ask(world, art, root, "AskPopup");

        // A second canvas with the higher order 700, so its boxes are drawn over the intro at 600
        // as well as the popups at 300. The same Confirm builder serves both canvases; only the
        // parent and the name differ.
        var top = UiBuild.Canvas(world, "TopPopupCanvas", TopOrder);
        gm.confirmPopupCtrl_top = Confirm(world, art, top.Transform, "ConfirmPopup_Top");
        // The operator's maintenance notice comes during the start-up, while the loading screen is up.
        gm.TempNoticePopup = Confirm(world, art, top.Transform, "TempNoticePopup");

        // The popups that hold back queued ones while open.
        foreach (var blocking in new PopupCtrl?[]
                 { gm.collectionPopupCtrl, gm.getPopupCtrl, gm.goldenSeedPopupCtrl, gm.levelUpPopupCtrl, gm.luggagePopupCtrl, gm.luggagePopupCtrl_shop })
            if (blocking != null) gm._popup.Add(blocking.GameObject);

        IntroLayout.Build(world, art, gm);
    }

    /// <summary>
    /// The common base of the popups here: a full-screen backdrop, a centred frame of the given
    /// size and a close button with its cross. It neither adds a controller nor hides the popup, so
    /// a caller must do both, as Shell does. The close button has no effect until it is given to a
    /// controller.
    /// </summary>
    internal static (GameObject Popup, GameObject Frame, Button Close) Window(World world, WorldArt art, Transform parent, string name, Vector2 size)
    {
        var popup = UiBuild.Stretch(world, name, parent);
        // Invisible, but it fills the screen and is not marked raycast: false as the decorative
        // pictures are, so touches beside the frame land here and not on what lies beneath.
        UiBuild.Image(popup, null, Color.Clear);
        // The name matters: other builders fetch this object with Find("Frame") and take it to be
        // there, so renaming it would break them with a null reference.
        var frame = UiBuild.Rect(world, "Frame", popup.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiBuild.Image(frame, art.Find("popup_frame") ?? WorldArt.Box((int)size.X, (int)size.Y, UiBuild.Paper, 56, 10), Color.White);
        // Anchored to the frame's top right corner, so it keeps its place there whatever size the
        // caller chooses.
        var close = UiBuild.Button(world, "CloseBtn", frame.Transform, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110),
            art.Find("btn_close") ?? WorldArt.Disc(110, UiBuild.Petal, 8));
        UiBuild.Label(world, "X", close.Transform, Vector2.Zero, new Vector2(100, 100), "×", 56, UiBuild.Paper);
        return (popup, frame, close);
    }

    // The title is a key of the text table.
    internal static T Shell<T>(World world, WorldArt art, Transform parent, string name, string title, Vector2 size) where T : PopupCtrl, new()
    {
        // Title and width follow from the size: a window of 980 × 1300 has its title 540 above the
        // centre and 720 wide, which leaves 130 free on either side, enough to keep clear of the
        // close button. The controller comes back with its close button and animations set, but
        // the popup is already inactive; callers go on adding parts to it in that state.
        var (popup, frame, close) = Window(world, art, parent, name, size);
        UiBuild.LocalLabel(world, "Title", frame.Transform, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 260, 90), title, 56, UiBuild.Ink);
        var ctrl = popup.AddComponent(new T { closeBtn = close, appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        popup.SetActive(false);
        return ctrl;
    }

    // The city choice: five city pictures on a strip behind a window in the middle, each with its lock and level.
    private static CityPopupCtrl CityChoice(World world, WorldArt art, Transform parent)
    {
        // Sets the length of the three arrays and the number of pictures made, which must agree
        // because the arrays are read by the same index.
        const int cities = 5;
        var ctrl = Shell<CityPopupCtrl>(world, art, parent, "CityPopup", "Popup_Title_Cities", new Vector2(980, 1300));
        var frame = ctrl.Transform.Find("Frame")!;
        ctrl.oriRt = UiBuild.Rect(world, "Ori", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(10, 10)).Rect();
        // The window onto the strip. Its mask cuts off what reaches beyond 940 × 640, which is
        // needed because the strip's cities extend far outside their own parent.
        var view = UiBuild.Rect(world, "View", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(940, 640));
        view.AddComponent<RectMask>();
        ctrl.scrollRt = UiBuild.Rect(world, "Scroll", view.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 600)).Rect();
        var images = new Image[cities];
        var locks = new GameObject[cities];
        var levels = new Text[cities];
        for (var i = 0; i < cities; i++)
        {
            // City 1 sits at the strip's centre and each further one a Spacing to the right, so
            // moving the strip left by i × Spacing brings the city with index i to the middle. The
            // spacing is the controller's constant, which keeps layout and scrolling in step.
            var city = UiBuild.Rect(world, "City" + (i + 1), ctrl.scrollRt, new Vector2(0.5f, 0.5f), new Vector2(i * CityPopupCtrl.Spacing, 0), new Vector2(460, 560));
            images[i] = UiBuild.Image(city, art.Find($"cityselect_city{i + 1}") ?? WorldArt.Box(460, 560, UiBuild.Cream, 40, 8), Color.White, raycast: false);
            var lockIcon = UiBuild.Rect(world, "Lock", city.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(140, 140));
            UiBuild.Image(lockIcon, art.Find("icon_lock") ?? WorldArt.Disc(140, UiBuild.Wood, 6), Color.White, raycast: false);
            locks[i] = lockIcon;
            levels[i] = UiBuild.Label(world, "LvText", city.Transform, new Vector2(0, -220), new Vector2(400, 80), "", 44, UiBuild.Ink);
        }
        (ctrl._cityImage, ctrl._lockIcon, ctrl._lvText) = (images, locks, levels);
        // The arrows belong to the frame and not to the masked view, so the mask cannot clip them.
        // They stand level with the strip's centre at y = 60, and 60 units in from the frame's
        // edges (490 - 430).
        ctrl.arrow_L = CatalogLayout.Arrow(world, art, frame, "Arrow_L", "arrow_l", new Vector2(-430, 60));
        ctrl.arrow_R = CatalogLayout.Arrow(world, art, frame, "Arrow_R", "arrow_r", new Vector2(430, 60));
        ctrl.descText = UiBuild.LocalLabel(world, "DescText", frame, new Vector2(0, -360), new Vector2(880, 100), "Popup_CitySelect", 40, UiBuild.Ink, bold: false);
        ctrl.okBtn = UiBuild.Button(world, "OkBtn", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -510), new Vector2(420, 130),
            art.Find("btn_ok") ?? WorldArt.Box(420, 130, UiBuild.Sun, 50, 8));
        UiBuild.LocalLabel(world, "Text", ctrl.okBtn.Transform, Vector2.Zero, new Vector2(400, 110), "UI_OK", 48, UiBuild.Ink);
        return ctrl;
    }

    // The first-start explanation: a heading, five lines of how to play, the brand link and the start button.
    private static OnboardingPopupCtrl Onboarding(World world, WorldArt art, Transform parent)
    {
        var ctrl = Shell<OnboardingPopupCtrl>(world, art, parent, "OnboardingPopup", "Popup_Title_Welcome", new Vector2(940, 1300));
        var frame = ctrl.Transform.Find("Frame")!;
        // The texts use numbered keys: 1 is this heading, 2 to 6 are the five lines and 7 is the
        // caption of the start button.
        ctrl.text_how = UiBuild.LocalLabel(world, "Text_How", frame, new Vector2(0, 400), new Vector2(820, 80), "Popup_Onboarding_1", 50, UiBuild.Ink);
        var lines = new Text[5];
        // Line i takes key i + 2 and sits 120 below the one before: the first has key 2 at y =
        // 280, the last key 6 at y = -200. At a height of 110 that leaves a gap of 10 between
        // lines, so a text that needs more room would run into its neighbour.
        for (var i = 0; i < lines.Length; i++)
            lines[i] = UiBuild.LocalLabel(world, "Text_" + (i + 1), frame, new Vector2(0, 280 - i * 120), new Vector2(820, 110),
                "Popup_Onboarding_" + (i + 2), 40, UiBuild.Ink, bold: false);
        (ctrl.text_1, ctrl.text_2, ctrl.text_3, ctrl.text_4, ctrl.text_5) = (lines[0], lines[1], lines[2], lines[3], lines[4]);
        ctrl.linkBtn = UiBuild.Button(world, "LinkBtn", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -370), new Vector2(520, 100),
            art.Find("btn_link") ?? WorldArt.Box(520, 100, UiBuild.Cream, 40, 6));
        UiBuild.LocalLabel(world, "Text", ctrl.linkBtn.Transform, Vector2.Zero, new Vector2(500, 90), "Popup_Onboarding_Link", 34, UiBuild.Ink, bold: false);
        ctrl.goBtn = UiBuild.Button(world, "GoBtn", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -510), new Vector2(520, 130),
            art.Find("btn_ok") ?? WorldArt.Box(520, 130, UiBuild.Sun, 50, 8));
        ctrl.text_go = UiBuild.LocalLabel(world, "Text_Go", ctrl.goBtn.Transform, Vector2.Zero, new Vector2(500, 110), "Popup_Onboarding_7", 48, UiBuild.Ink);
        return ctrl;
    }

    // The release, at the foot of the settings window: what a player quotes when reporting a problem. The bare number
    // reads the same in every language.
    private static void AddVersion(World world, PopupCtrl popup, Vector2 size)
    {
        // Without a platform service, or with an empty version, no label is added and the settings
        // window is otherwise unchanged.
        var version = world.Services.Find<Engine.Services.Platform>()?.Device.AppVersion;
        if (string.IsNullOrEmpty(version)) return;
        // Measured from the frame's centre, so half the height down and 60 back up puts it just
        // inside the lower edge. A size other than the frame's real one would misplace it.
        UiBuild.Label(world, "Version", popup.Transform.Find("Frame")!, new Vector2(0, -size.Y / 2 + 60), new Vector2(size.X - 120, 50),
            version, 34, UiBuild.Ink, bold: false);
    }

    // A reward window: a picture above a two-line text.
    private static T Reward<T>(World world, WorldArt art, Transform parent, string name, string title, out Text text, out Image picture)
        where T : PopupCtrl, new()
    {
        // Fixed for every reward window. The picture reaches from 160 down to -80 and the text
        // from -160 to -340, inside a frame that ends at -410.
        var size = new Vector2(820, 820);
        var ctrl = Shell<T>(world, art, parent, name, title, size);
        var frame = ctrl.Transform.Find("Frame")!;
        var pic = UiBuild.Rect(world, "Picture", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(240, 240));
        // Starts without a sprite; the caller, or the controller that receives it, has to supply
        // one.
        picture = UiBuild.Image(pic, null, Color.White, raycast: false);
        text = UiBuild.Label(world, "Text", frame, new Vector2(0, -250), new Vector2(740, 180), "", 42, UiBuild.Ink, bold: false);
        return ctrl;
    }

    // The flower choice: the golden-seed counter over a scrolling list of rows, 200 units each.
    internal static FlowerPopupCtrl FlowerChoice(World world, WorldArt art, Transform parent)
    {
        // Starts from Window and not from Shell, so that the controller can be added at the end
        // with all its parts in place. The title below therefore repeats Shell's placing, and a
        // change to one should be made to the other.
        var size = new Vector2(960, 1500);
        var (popup, frame, close) = Window(world, art, parent, "FlowerPopup", size);
        UiBuild.LocalLabel(world, "Title", frame.Transform, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 260, 90), "Popup_Title_FlowerChoice", 56, UiBuild.Ink);
        // The golden-seed counter: a pill with the seed's picture (golden while the player has one) and the count.
        var seedPill = UiBuild.Rect(world, "SeedCounter", frame.Transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(260, 96));
        UiBuild.Image(seedPill, WorldArt.Box(260, 96, UiBuild.Cream, 46, 5), Color.White, raycast: false);
        // Anchored to the pill's left edge with its pivot in the middle, so its centre is 56 in
        // from that edge and the 96-wide picture covers 8 to 104. The image is kept because the
        // controller receives it as seedInfoBox.
        var seedBox = UiBuild.Rect(world, "SeedInfoBox", seedPill.Transform, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var seedBoxImage = UiBuild.Image(seedBox, art.Find("flwselect_seed_default") ?? WorldArt.Disc(80, UiBuild.Wood, 4), Color.White, raycast: false);
        var seedText = UiBuild.Label(world, "GoldenSeedText", seedPill.Transform, new Vector2(40, 0), new Vector2(150, 70), "0", 46, UiBuild.Ink);

        // The visible part of the list, 1110 high around y = -135: it runs from 420 down to -690,
        // leaving the top 330 of the frame for title and counter and 60 at the foot.
        var view = UiBuild.Rect(world, "List", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -135), new Vector2(880, 1110));
        // Invisible, but gives the whole list area a surface to touch, including the places where
        // no row lies.
        UiBuild.Image(view, null, Color.Clear);
        view.AddComponent<RectMask>();
        // Hangs from the top edge of the view with a height of 0 and no rows. The layout group
        // stacks whatever rows are put in it, with 10 units of padding above the first and below
        // the last.
        var content = UiBuild.Rect(world, "Content", view.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(860, 0)).Rect();
        content.GameObject.AddComponent(new VerticalLayoutGroup { Padding = new Padding(0, 0, 10, 10), ChildAlignment = TextAnchor.UpperCenter });
        var scroll = view.AddComponent(new ScrollRect { Content = content, Horizontal = false });

        // The template holds a function that builds a row, not a finished row. The controller gets
        // the same template as listItemPrefab, and the world gets it through the registration.
        var row = new Template("FlowerListItem", go => FlowerRow(go, art)) { IsUi = true };
        world.Templates.Register(row);
        var ctrl = popup.AddComponent(new FlowerPopupCtrl
        {
            closeBtn = close, appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown,
            seedInfoBox = seedBoxImage, goldenSeedText = seedText, listContentRt = content, listItemPrefab = row, scroll = scroll,
        });
        popup.SetActive(false);
        return ctrl;
    }

    /// <summary>
    /// Builds one list row on an object supplied by the template. The details and the lock notice
    /// share the same place and size, (90, 0) and 600 × 160, and both are left active here, as is
    /// the grey cover; the item's controller receives all three to choose between them. No flower's
    /// data is known at this point, so texts are empty and the icon has no sprite.
    /// </summary>
    private static void FlowerRow(GameObject go, WorldArt art)
    {
        var world = go.World;
        // The row is a little higher than its box: at 200 units against 184, there are 8 above and
        // 8 below, which makes a gap of 16 between neighbouring boxes.
        go.Rect().SizeDelta = new Vector2(840, FlowerPopupCtrl.RowHeight);
        var boxGo = UiBuild.Rect(world, "Box", go.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 184));
        // The button's surface. It stays open to touches, while the pictures laid over it pass
        // raycast: false so that a press on them still reaches the button.
        var box = UiBuild.Image(boxGo, art.Find("flwselect_box_default") ?? WorldArt.Box(820, 184, UiBuild.Paper, 40, 6), Color.White);
        var btn = boxGo.AddComponent(new Button());
        var iconGo = UiBuild.Rect(world, "Icon", boxGo.Transform, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        var icon = UiBuild.Image(iconGo, null, Color.White, raycast: false);
        // Keeps pictures of other proportions from being stretched to the 150 × 150 square.
        icon.PreserveAspect = true;

        var info = UiBuild.Rect(world, "InfoGroup", boxGo.Transform, new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(600, 160));
        // Two lines of icon and text, at y = 34 and y = -40. The group's left edge is at -300, so
        // the icon's centre is at -260 and its right side at -232; the text, 420 wide around -20,
        // begins at -230, directly beside it.
        var clock = UiBuild.Rect(world, "TimeIcon", info.Transform, new Vector2(0, 0.5f), new Vector2(40, 34), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        UiBuild.Image(clock, art.Find("icon_time") ?? WorldArt.Disc(56, UiBuild.Sky, 4), Color.White, raycast: false);
        var time = UiBuild.Label(world, "TimeText", info.Transform, new Vector2(-20, 34), new Vector2(420, 60), "", 42, UiBuild.Ink, TextAnchor.MiddleLeft);
        var heart = UiBuild.Rect(world, "HeartIcon", info.Transform, new Vector2(0, 0.5f), new Vector2(40, -40), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        UiBuild.Image(heart, art.Find("icon_coin") ?? WorldArt.Disc(56, UiBuild.Sun, 4), Color.White, raycast: false);
        var price = UiBuild.Label(world, "HeartText", info.Transform, new Vector2(-20, -40), new Vector2(420, 60), "", 42, UiBuild.Ink, TextAnchor.MiddleLeft);

        // Added after the icon and the details but before the lock group, so it dims the first two
        // and leaves the lock readable on top. Changing this order would grey out the lock as
        // well.
        var gray = UiBuild.Stretch(world, "Gray", boxGo.Transform);
        UiBuild.Image(gray, null, Color.FromBytes(80, 70, 60, 110), raycast: false);
        var lockGroup = UiBuild.Rect(world, "LockGroup", boxGo.Transform, new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(600, 160));
        var lockIconGo = UiBuild.Rect(world, "LockIcon", lockGroup.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(90, 90), new Vector2(0.5f, 0.5f));
        var lockIcon = UiBuild.Image(lockIconGo, art.Find("flwselect_lock") ?? WorldArt.Disc(90, UiBuild.Wood, 6), Color.White, raycast: false);
        var lockText = UiBuild.Label(world, "LockText", lockGroup.Transform, new Vector2(20, 0), new Vector2(420, 80), "", 50, UiBuild.Paper, TextAnchor.MiddleLeft, outline: UiBuild.Ink);

        go.AddComponent(new FlowerListItemCtrl
        {
            box = box, icon = icon, timeText = time, heartText = price, lockIcon = lockIcon, lockText = lockText,
            infoGroup = info, lockGroup = lockGroup, gray = gray, btn = btn,
        });
    }

    /// <summary>
    /// Uses Shell and then fills in the rest, so the controller already exists while its parts are
    /// made. The headline is left empty here.
    /// </summary>
    private static LevelUpPopupCtrl LevelUp(World world, WorldArt art, Transform parent)
    {
        var ctrl = Shell<LevelUpPopupCtrl>(world, art, parent, "LevelUpPopup", "Popup_Title_LevelUp", new Vector2(940, 1080));
        var frame = ctrl.Transform.Find("Frame")!;
        ctrl.text = UiBuild.Label(world, "Text", frame, new Vector2(0, 300), new Vector2(820, 120), "", 64, UiBuild.Ink, outline: UiBuild.Paper);
        var quillo = UiBuild.Rect(world, "Quillo", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(260, 300));
        UiBuild.Image(quillo, art.Find("q1_ani_stand_00") ?? WorldArt.Box(200, 280, UiBuild.Petal, 60), Color.White, raycast: false);
        // The picture shows the player's look, standing.
        if (world.Services.Find<GameAnimations>()?.levelUpCharacter is { } look) ctrl.quilloAnim = quillo.AddComponent(new Animator { Controller = look });
        ctrl.quillo = quillo;
        var row = UiBuild.Rect(world, "Slots", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -280), new Vector2(860, 180));
        ctrl.lg = row.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildAlignment = TextAnchor.MiddleCenter });
        // Eight hidden slots made in advance, for the controller to fill and show as needed. The
        // layout group sets their positions, so the zero offset given here is not the final one.
        // Four side by side take 4 × 160 + 3 × 20 = 700 of the row's 860 units.
        ctrl._unlockObj = Enumerable.Range(0, 8).Select(i =>
        {
            var slot = UiBuild.Rect(world, $"Slot{i}", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
            var image = UiBuild.Image(slot, WorldArt.Box(160, 160, UiBuild.Cream, 30), Color.White, raycast: false);
            var unlock = slot.AddComponent(new UnlockObjCtrl { image = image });
            slot.SetActive(false);
            return unlock;
        }).ToArray();
        ctrl.appearType = PopupCtrl.AppearType.ScaleUp;
        return ctrl;
    }

    /// <summary>
    /// A message with a single answer. The large OK button serves as the controller's closeBtn, so
    /// pressing it is simply closing the popup. The text starts empty and must be set before the
    /// box is shown.
    /// </summary>
    internal static ConfirmPopupCtrl Confirm(World world, WorldArt art, Transform parent, string name)
    {
        var size = new Vector2(860, 620);
        var (popup, frame, close) = Window(world, art, parent, name, size);
        // The corner button is hidden rather than left out: the controller still receives it as
        // extraCloseBtn and can bring it back for messages that allow it.
        close.GameObject.SetActive(false);
        var text = UiBuild.Label(world, "Text", frame.Transform, new Vector2(0, 60), new Vector2(760, 360), "", 44, UiBuild.Ink, bold: false);
        var ok = UiBuild.Button(world, "OkBtn", frame.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(360, 130),
            art.Find("btn_ok") ?? WorldArt.Box(360, 130, UiBuild.Leaf, 50, 8));
        UiBuild.LocalLabel(world, "Caption", ok.Transform, Vector2.Zero, new Vector2(340, 110), "UI_OK", 52, UiBuild.Paper);
        var ctrl = popup.AddComponent(new ConfirmPopupCtrl { closeBtn = ok, text = text, extraCloseBtn = close, appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        popup.SetActive(false);
        return ctrl;
    }

    /// <summary>
    /// A question with two answers. No is the controller's closeBtn, so declining and closing are
    /// the same action, while Yes is its separate okBtn. Unlike in Confirm, the corner button stays
    /// visible as a further way to close.
    /// </summary>
    private static AskPopupCtrl Ask(World world, WorldArt art, Transform parent, string name)
    {
        var size = new Vector2(860, 620);
        var (popup, frame, close) = Window(world, art, parent, name, size);
        var text = UiBuild.Label(world, "Text", frame.Transform, new Vector2(0, 60), new Vector2(760, 360), "", 44, UiBuild.Ink, bold: false);
        // Yes to the right and No to the left, mirrored at 190 from the middle. With a width of
        // 320 each covers 30 to 350 on its side, which leaves 60 between them.
        var yes = UiBuild.Button(world, "YesBtn", frame.Transform, new Vector2(0.5f, 0), new Vector2(190, 110), new Vector2(320, 130),
            art.Find("btn_yes") ?? WorldArt.Box(320, 130, UiBuild.Leaf, 50, 8));
        UiBuild.LocalLabel(world, "Caption", yes.Transform, Vector2.Zero, new Vector2(300, 110), "UI_Yes", 52, UiBuild.Paper);
        var no = UiBuild.Button(world, "NoBtn", frame.Transform, new Vector2(0.5f, 0), new Vector2(-190, 110), new Vector2(320, 130),
            art.Find("btn_no") ?? WorldArt.Box(320, 130, Color.FromBytes(200, 190, 180), 50, 8));
        UiBuild.LocalLabel(world, "Caption", no.Transform, Vector2.Zero, new Vector2(300, 110), "UI_No", 52, UiBuild.Ink);
        var locker = popup.AddComponent(new BackKeyLockCtrl());
        // Switched off from the start and handed to the controller, so that building the popup
        // does not by itself put the lock in force.
        locker.Enabled = false;
        var ctrl = popup.AddComponent(new AskPopupCtrl
        {
            closeBtn = no, okBtn = yes, extraCloseBtn = close, text = text, backKeyLockCtrl = locker,
            appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown,
        });
        popup.SetActive(false);
        return ctrl;
    }
}
