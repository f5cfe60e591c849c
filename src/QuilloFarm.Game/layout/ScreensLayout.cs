/*
 * Builds the object trees for the ranking panel, the ranking, settings, avatar, profile and prize
 * popups and the tester's panel, and stores the parts that must change later in the fields of
 * their controllers. Ranking fills the controller the game manager already holds, while the popup
 * builders get theirs from PopupLayout.Shell, place their content under its "Frame" child and
 * return it. The ranking panel and the full list share one path: List makes a recycling view whose
 * template calls Row for each row object. Nothing is kept here between calls, so a finished screen
 * lives on through its controller's fields alone.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The account and ranking screens: the ranking panel on the heads-up canvas, the full ranking list, the settings,
/// the avatar and the profile popups. Every label comes from the text table.
/// </summary>
internal static class ScreensLayout
{
    /// <summary>
    /// The counts drive the loops below, but the positions there are laid out for exactly these
    /// values: outfits and sunglasses are centred around index 1, and the profile grid has three
    /// columns. Raising SunglassesCount also needs another entry in the lens colours of Avatar,
    /// which are indexed without wrapping.
    /// </summary>
    public const int SkinCount = 3, SunglassesCount = 3, ProfileCount = 9;
    /// <summary>
    /// Shared by the row picture, the list's item height and the player's own row in the full
    /// ranking. The three must agree, or rows would overlap or leave gaps.
    /// </summary>
    private const float RowHeight = 130;

    private static Text Local(World world, string name, Transform parent, Vector2 pos, Vector2 size, string key, float fontSize, Color color) =>
        UiBuild.LocalLabel(world, name, parent, pos, size, key, fontSize, color);

    /// <summary>
    /// Builds a button placed from its parent's centre, with a label bound to a text key. The label
    /// is 20 narrower and 10 lower than the button, so long texts keep off the rounded border. The
    /// box picture is made at the button's size cut to whole units.
    /// </summary>
    private static Button TextButton(World world, string name, Transform parent, Vector2 pos, Vector2 size, Color color, string key, out Text label)
    {
        var button = UiBuild.Button(world, name, parent, new Vector2(0.5f, 0.5f), pos, size, WorldArt.Box((int)size.X, (int)size.Y, color, 30, 4));
        label = Local(world, "Label", button.Transform, Vector2.Zero, size - new Vector2(20, 10), key, 40, UiBuild.Ink);
        return button;
    }

    // ---- ranking ----

    // The panel lies below the side buttons, full width; its cap between them holds the title and the banner and
    // stops short of the prize and the catalog on the backdrop above.
    private const float PanelHeight = 960, PanelTop = 480;

    public static void Ranking(World world, WorldArt art, Transform root, GameMgr gm)
    {
        // PanelTop is half of PanelHeight, so in the panel's own centred coordinates it is the y
        // of the top edge. Positions written as PanelTop plus something lie in the cap, and
        // PanelTop minus something lies in the body. Change the two constants together.
        var panel = UiBuild.Rect(world, "RankingPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0, -245), new Vector2(960, PanelHeight));
        // The cap tucks under the body, whose top edge then runs straight across.
        var cap = UiBuild.Rect(world, "Cap", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, PanelTop + 130), new Vector2(700, 330));
        // The cap is centred at 480 + 130 = 610 and is 330 high, so it runs from 445 to 775. Its
        // lowest 35 units lie behind the body, which hides the cap's rounded bottom corners
        // because it is created later and drawn over it.
        UiBuild.Image(cap, WorldArt.Box(700, 330, UiBuild.Paper.WithAlpha(0.95f), 50), Color.White);
        UiBuild.Image(UiBuild.Stretch(world, "Body", panel.Transform), WorldArt.Box(960, (int)PanelHeight, UiBuild.Paper.WithAlpha(0.95f), 50), Color.White);
        Local(world, "Title", panel.Transform, new Vector2(0, PanelTop + 245), new Vector2(640, 70), "UI_Ranking", 56, UiBuild.Ink);
        panel.SetActive(false);
        var ctrl = gm.rankingCtrl;
        // Without a controller the panel stays in the scene as a hidden shell with its title.
        // Everything after this line writes to the controller, and the banner also binds two of
        // its methods, so none of it may move above the check.
        if (ctrl == null) return;
        ctrl.rankingPanel = panel;
        ctrl.rankingPopup = Banner(world, art, panel.Transform, new Vector2(0, PanelTop + 85), ctrl);

        // The login group and the ranking group fill the same area and both start hidden. Until
        // one is activated, an opened panel shows its title and banner over an empty body, and
        // activating both would draw one over the other.
        var login = UiBuild.Stretch(world, "LoginGroup", panel.Transform);
        ctrl.loginDescText = UiBuild.Label(world, "LoginDesc", login.Transform, new Vector2(0, 80), new Vector2(820, 200), "", 44, UiBuild.Ink, bold: false);
        ctrl.loginBtn = TextButton(world, "LoginBtn", login.Transform, new Vector2(0, -120), new Vector2(360, 120), UiBuild.Sun, "UI_Login", out _);
        login.SetActive(false);
        ctrl.loginGroup = login;

        var group = UiBuild.Stretch(world, "RankingGroup", panel.Transform);
        group.SetActive(false);
        ctrl.rankingGroup = group;
        var tabs = new List<Button>();
        var locks = new List<GameObject>();
        var lockSprite = art.Find("flwselect_lock") ?? WorldArt.Disc(36, UiBuild.Wood, 3);
        // Tabs are 170 wide at steps of 180, starting at -360, so the row is centred for five of
        // them: -360, -180, 0, 180, 360. The loop index counts from 0 but the text keys from 1, so
        // tab 0 reads "UI_Ranking_Tab_1".
        for (var i = 0; i < RankingCtrl.TabCount; i++)
        {
            var tab = TextButton(world, $"WeekBtn_{i}", group.Transform, new Vector2(-360 + i * 180, PanelTop - 70), new Vector2(170, 90), UiBuild.Cream, $"UI_Ranking_Tab_{i + 1}", out _);
            // On the tab's top right corner, clear of its label.
            var lk = UiBuild.Rect(world, "Lock", tab.Transform, new Vector2(1, 1), new Vector2(-10, 4), new Vector2(40, 46), new Vector2(0.5f, 0.5f));
            UiBuild.Image(lk, lockSprite, Color.White, raycast: false).PreserveAspect = true;
            lk.SetActive(false);
            tabs.Add(tab);
            locks.Add(lk);
        }
        // Both arrays are filled in the same pass, so a lock and its tab share an index. Keep that
        // pairing when adding or reordering tabs.
        ctrl._weekBtn = tabs.ToArray();
        ctrl._weekBtnLock = locks.ToArray();
        ctrl.remainTimeText = UiBuild.Label(world, "RemainTime", group.Transform, new Vector2(0, PanelTop - 155), new Vector2(860, 60), "", 40, UiBuild.Ink);

        var mine = UiBuild.Rect(world, "MyRank", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, PanelTop - 275), new Vector2(880, 160));
        UiBuild.Image(mine, WorldArt.Box(880, 160, UiBuild.Cream, 30, 4), Color.White, raycast: false);
        ctrl.profileBtn = UiBuild.Button(world, "ProfileBtn", mine.Transform, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(140, 140), WorldArt.Disc(140, UiBuild.Sky, 6));
        // Takes the image the button already carries instead of adding another, so a picture set
        // through profileImg replaces the blue disc on the button itself.
        ctrl.profileImg = ctrl.profileBtn.GameObject.GetComponent<Image>();
        ctrl.rankText = UiBuild.Label(world, "Rank", mine.Transform, new Vector2(-240, 30), new Vector2(160, 70), "-", 52, UiBuild.Ink);
        ctrl.rankedWeekText = UiBuild.Label(world, "RankedWeek", mine.Transform, new Vector2(-240, -40), new Vector2(200, 50), "", 34, UiBuild.Petal);
        ctrl.nicknameText = UiBuild.Label(world, "Nickname", mine.Transform, new Vector2(40, 30), new Vector2(400, 60), "", 42, UiBuild.Ink, TextAnchor.MiddleLeft);
        ctrl.scoreText = UiBuild.Label(world, "Score", mine.Transform, new Vector2(260, -40), new Vector2(300, 60), "-", 42, UiBuild.Ink, TextAnchor.MiddleRight);

        // The view runs from 110.5 down to -464.5. That leaves about 15 units below the player's
        // own row, whose bottom is at 125, and about 15 above the panel's lower edge at -480.
        // Making the rows above taller means shortening this view too.
        ctrl.gridAdapter = List(world, group.Transform, "RankList", new Vector2(0, -177), new Vector2(880, 575));
        // The panel has no full-list button of its own: Row builds one, hidden, in each list row.
        ctrl.top100Btn = null;
    }

    // The banner offers the season's prize at one opening and the brand's shop of Quillo's goods at the next.
    private static GameObject Banner(World world, WorldArt art, Transform parent, Vector2 pos, RankingCtrl ranking)
    {
        // The offers are built as two buttons of the same size at the same spot, so they are meant
        // to be shown one at a time. Their order here is the order RankingPopupCtrl receives them
        // in: index 0 is the prize, index 1 the shop.
        var banner = UiBuild.Rect(world, "RankingPopup", parent, new Vector2(0.5f, 0.5f), pos, new Vector2(640, 110));
        (string Key, string Picture, Color Color, Action Act)[] offers =
        [
            ("UI_Ranking_Banner_Prize", "kr_wrap_product", UiBuild.Sun, ranking.ShowPrize),
            ("UI_Ranking_Banner_Shop", RankingCtrl.ProfileSpriteName(1), UiBuild.Petal, ranking.OpenItemPage),
        ];
        var buttons = new List<Button>();
        // The text key also serves as the button's object name. The loop variables are new on each
        // pass, so each click handler below keeps its own action and does not end up with the last
        // one.
        foreach (var (key, picture, color, act) in offers)
        {
            var b = UiBuild.Button(world, key, banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 110),
                WorldArt.Box(640, 110, Color.Lerp(color, Color.White, 0.55f), 40, 4));
            var pic = UiBuild.Rect(world, "Picture", b.Transform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 90), new Vector2(0.5f, 0.5f));
            UiBuild.Image(pic, art.Find(picture) ?? WorldArt.Disc(90, color, 4), Color.White, raycast: false).PreserveAspect = true;
            Local(world, "Label", b.Transform, new Vector2(50, 0), new Vector2(500, 90), key, 38, UiBuild.Ink);
            b.OnClick.AddListener(() =>
            {
                Data.Common.PlayConfirmSFX();
                act();
            });
            buttons.Add(b);
        }
        // The controller is attached only after the loop, so it already holds the complete button
        // array when it joins the banner.
        banner.AddComponent(new RankingPopupCtrl { _btn = buttons.ToArray() });
        return banner;
    }

    /// <summary>A masked scrolling list of ranking rows (recycled), over a view of the given size.</summary>
    private static RecyclingListView List(World world, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var view = UiBuild.Rect(world, name, parent, new Vector2(0.5f, 0.5f), pos, size);
        // The clear image draws nothing but still takes touches, unlike the pictures made with
        // raycast off. This lets a drag that starts in a gap between rows land on the view and
        // scroll it.
        UiBuild.Image(view, null, Color.Clear);
        view.AddComponent<RectMask>();
        var content = world.CreateUi("Content", view.Transform).Rect();
        view.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        // The template keeps a builder instead of a finished object: Row runs on a new object
        // whenever the list needs another one. The row picture is made at the view's width, so
        // lists of 880 and 900 each get rows that fit them.
        var row = new Template("RankListRow", go => Row(world, go, size.X)) { IsUi = true };
        // Rows repeat every 138 units, 130 of height plus 8 of spacing. The ranking panel's
        // 575-high view therefore holds about four rows at once, and the full list's 1160-high
        // view about eight.
        return view.AddComponent(new RecyclingListView { ItemTemplate = row, ItemHeight = RowHeight, Spacing = 8, PaddingTop = 8, PaddingBottom = 8 });
    }

    private static void Row(World world, GameObject go, float width)
    {
        // The controller goes on this stretched child, not on the object passed in, so code
        // holding the outer object must search its children for RankListItemCtrl, as TopRanking
        // does.
        var item = UiBuild.Stretch(world, "RankListItem", go.Transform);
        UiBuild.Image(item, WorldArt.Box((int)width, (int)RowHeight, Color.White, 24, 3), Color.White, raycast: false);
        var ctrl = item.AddComponent<RankListItemCtrl>();
        var profile = UiBuild.Rect(world, "Profile", item.Transform, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        ctrl.profileImg = UiBuild.Image(profile, WorldArt.Disc(100, UiBuild.Sky, 4), Color.White, raycast: false);
        ctrl.profileImg.PreserveAspect = true;
        var rank = UiBuild.Rect(world, "RankText", item.Transform, new Vector2(0, 0.5f), new Vector2(150, 8), new Vector2(400, 70), new Vector2(0, 0.5f));
        ctrl.rankText = rank.AddComponent(new Text { FontSize = 44, Color = UiBuild.Ink, Alignment = TextAnchor.MiddleLeft, IsBold = true });
        // The nickname is a child of the rank text and is placed from its left edge, so moving the
        // rank text carries the nickname with it. The level text hangs from the row instead and
        // stays where it is.
        var nick = UiBuild.Rect(world, "NicknameText", rank.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(420, 60), new Vector2(0, 0.5f));
        ctrl.nicknameText = nick.AddComponent(new Text { FontSize = 36, Color = Color.Black, Alignment = TextAnchor.MiddleLeft });
        var lv = UiBuild.Rect(world, "LvText", item.Transform, new Vector2(0, 0.5f), new Vector2(150, -40), new Vector2(200, 40), new Vector2(0, 0.5f));
        ctrl.lvText = lv.AddComponent(new Text { FontSize = 26, Color = UiBuild.Wood, Alignment = TextAnchor.MiddleLeft });
        var score = UiBuild.Rect(world, "ScoreText", item.Transform, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(260, 60), new Vector2(1, 0.5f));
        ctrl.scoreText = score.AddComponent(new Text { FontSize = 38, Color = UiBuild.Ink, Alignment = TextAnchor.MiddleRight, IsBold = true });
        var coin = UiBuild.Rect(world, "Coin", score.Transform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(44, 44), new Vector2(1, 0.5f));
        UiBuild.Image(coin, WorldArt.Disc(44, UiBuild.Sun, 3), Color.White, raycast: false);
        ctrl.coinRt = coin.Rect();
        // Created after the profile, the texts and the coin, so when shown it lies over them as a
        // 60 percent grey veil. Moving this block up would put the veil behind them.
        var empty = UiBuild.Stretch(world, "EmptyBox", item.Transform);
        UiBuild.Image(empty, null, Color.FromBytes(225, 225, 225).WithAlpha(0.6f), raycast: false);
        empty.SetActive(false);
        ctrl.emptyBox = empty;
        // Created last, so that it lies over the whole row, the grey box included, when a row is
        // turned into the link to the full list. Rows are recycled, so whatever shows this button
        // must also hide it again when the row is given an ordinary entry.
        var full = UiBuild.Button(world, "Top100Btn", item.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 100), WorldArt.Box(520, 100, UiBuild.Sun, 30, 4));
        Local(world, "Label", full.Transform, Vector2.Zero, new Vector2(500, 80), "UI_Ranking_FullList", 40, UiBuild.Ink);
        full.GameObject.SetActive(false);
        ctrl.top100Btn = full;
    }

    public static TopRankingPopupCtrl TopRanking(World world, WorldArt art, Transform root)
    {
        var size = new Vector2(980, 1600);
        var popup = PopupLayout.Shell<TopRankingPopupCtrl>(world, art, root, "TopRankingPopup", "UI_Ranking", size);
        // The popups with a shell all depend on it having a child named exactly "Frame". The null
        // check is waved through with "!", so renaming that child would still compile and fail
        // only while a popup is being built.
        var frame = popup.Transform.Find("Frame")!;
        popup.weekText = UiBuild.Label(world, "Week", frame, new Vector2(0, 690), new Vector2(700, 80), "", 52, UiBuild.Ink);
        popup.periodText = UiBuild.Label(world, "Period", frame, new Vector2(0, 620), new Vector2(860, 50), "", 32, UiBuild.Wood, bold: false);
        popup.gridAdapter = List(world, frame, "RankList", new Vector2(0, -20), new Vector2(900, 1160));
        var mine = UiBuild.Rect(world, "MyRankItem", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -700), new Vector2(900, RowHeight));
        // The player's own rank uses the same row as the list but is built directly into a fixed
        // object below it, so it is neither scrolled nor recycled. Its width repeats the list's
        // 900 to keep the columns in line.
        Row(world, mine, 900);
        // Row returns nothing, so its controller is looked up afterwards. Including inactive
        // objects lets the search succeed even if the popup is hidden while it is built.
        popup.myRankItemCtrl = mine.GetComponentInChildren<RankListItemCtrl>(includeInactive: true);
        return popup;
    }

    // ---- settings ----

    public static readonly Vector2 SettingsSize = new(900, 1300);

    public static SettingsPopupCtrl Settings(World world, WorldArt art, Transform root)
    {
        var size = SettingsSize;
        var popup = PopupLayout.Shell<SettingsPopupCtrl>(world, art, root, "SettingsPopup", "UI_Settings", size);
        var frame = popup.Transform.Find("Frame")!;

        // Two pages fill the same frame: the settings themselves and, further down, the language
        // choice, which starts hidden. Showing one means hiding the other, so both groups are
        // handed to the popup.
        var page = UiBuild.Stretch(world, "SettingsGroup", frame);
        popup.settingsGroup = page;
        Local(world, "MusicLabel", page.Transform, new Vector2(-250, 420), new Vector2(300, 60), "UI_Settings_Music", 40, UiBuild.Ink);
        popup.bgmSlider = SliderRow(world, page.Transform, "BgmSlider", new Vector2(120, 420));
        Local(world, "EffectLabel", page.Transform, new Vector2(-250, 300), new Vector2(300, 60), "UI_Settings_Effects", 40, UiBuild.Ink);
        popup.sfxSlider = SliderRow(world, page.Transform, "SfxSlider", new Vector2(120, 300));
        popup.sfxEt = popup.sfxSlider.GameObject.AddComponent<PointerEventTrigger>();

        Local(world, "PushLabel", page.Transform, new Vector2(-250, 170), new Vector2(300, 60), "UI_Settings_Push", 40, UiBuild.Ink);
        popup.pushBtn = UiBuild.Button(world, "PushBtn", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, 170), new Vector2(140, 70), WorldArt.Box(140, 70, UiBuild.Leaf, 35, 3));
        // The handle starts on the right half of the switch, its right edge at 26 + 30 = 56 of the
        // 70 available. Its picture takes no touches, so a press on the handle still reaches the
        // button under it.
        var handle = UiBuild.Rect(world, "Handle", popup.pushBtn.Transform, new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(60, 60));
        UiBuild.Image(handle, WorldArt.Disc(60, Color.White, 3), Color.White, raycast: false);
        popup.pushBtnHandleRt = handle.Rect();

        popup.languageBtn = TextButton(world, "LanguageBtn", page.Transform, new Vector2(0, 30), new Vector2(560, 100), UiBuild.Cream, "UI_Settings_Language", out _);
        // Built without TextButton, which would tie the label to a text key. This label is a plain
        // one whose text is looked up once, because the popup writes over it later.
        popup.loginBtn = UiBuild.Button(world, "LoginBtn", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(560, 100), WorldArt.Box(560, 100, UiBuild.Sun, 30, 4));
        // Filled by the popup: "LOGIN" or "LOGOUT" by the sign-in.
        popup.loginText = UiBuild.Label(world, "Label", popup.loginBtn.Transform, Vector2.Zero, new Vector2(540, 90), LocalText.Resolve(world, "Settings_LOGIN"), 42, UiBuild.Ink);
        popup.privacyBtn = TextButton(world, "PrivacyBtn", page.Transform, new Vector2(0, -230), new Vector2(560, 100), UiBuild.Cream, "UI_Settings_Privacy", out _);
        popup.policyBtn = TextButton(world, "PolicyBtn", page.Transform, new Vector2(-145, -360), new Vector2(270, 100), UiBuild.Cream, "UI_Settings_Policy", out _);
        popup.designerBtn = TextButton(world, "DesignerBtn", page.Transform, new Vector2(145, -360), new Vector2(270, 100), UiBuild.Cream, "UI_Settings_Designer", out _);
        popup.displayText = UiBuild.Label(world, "Display", page.Transform, new Vector2(0, -500), new Vector2(800, 50), "", 28, UiBuild.Wood, bold: false);
        popup.testBtn = TextButton(world, "TestBtn", page.Transform, new Vector2(0, -480), new Vector2(400, 80), UiBuild.Sky, "UI_TestPanel", out _);
        popup.testBtn.GameObject.SetActive(false);

        var lan = UiBuild.Stretch(world, "LanguageGroup", frame);
        popup.languageGroup = lan;
        Local(world, "LanguageTitle", lan.Transform, new Vector2(0, 400), new Vector2(700, 70), "UI_Settings_Language", 46, UiBuild.Ink);
        popup.krBtn = LanguageButton(world, lan.Transform, "KrBtn", new Vector2(0, 240), "Language_kr");
        popup.enBtn = LanguageButton(world, lan.Transform, "EnBtn", new Vector2(0, 100), "Language_en");
        popup.chBtn = LanguageButton(world, lan.Transform, "ChBtn", new Vector2(0, -40), "Language_cn");
        popup.lanOkBtn = TextButton(world, "LanOkBtn", lan.Transform, new Vector2(-150, -250), new Vector2(260, 100), UiBuild.Leaf, "UI_OK", out _);
        popup.lanNoBtn = TextButton(world, "LanNoBtn", lan.Transform, new Vector2(150, -250), new Vector2(260, 100), UiBuild.Cream, "UI_Cancel", out _);
        lan.SetActive(false);
        return popup;
    }

    // Each language is named in itself, the same in every language.
    private static Button LanguageButton(World world, Transform parent, string name, Vector2 pos, string key)
    {
        var button = UiBuild.Button(world, name, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(480, 110), WorldArt.Box(480, 110, Color.White, 30, 4));
        Local(world, "Label", button.Transform, Vector2.Zero, new Vector2(460, 90), key, 44, UiBuild.Ink);
        return button;
    }

    private static Slider SliderRow(World world, Transform parent, string name, Vector2 pos)
    {
        // The slider component sits on the track object, whose picture takes the touches. The fill
        // and the handle have raycast off, so a drag that starts on either of them still goes to
        // the track.
        var track = UiBuild.Rect(world, name, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(420, 40));
        UiBuild.Image(track, WorldArt.Box(420, 40, Color.FromBytes(220, 210, 190), 20), Color.White);
        var fill = UiBuild.Rect(world, "Fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Rect();
        // The fill is pinned to the track's left edge over its full height and starts with no
        // width. With the pivot on its left side it widens only to the right, so at 210 wide it
        // would reach the middle of the 420 track.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Pivot = new Vector2(0, 0.5f);
        UiBuild.Image(fill.GameObject, WorldArt.Box(420, 40, UiBuild.Leaf, 20), Color.White, raycast: false);
        var handle = UiBuild.Rect(world, "Handle", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)).Rect();
        UiBuild.Image(handle.GameObject, WorldArt.Disc(70, UiBuild.Petal, 4), Color.White, raycast: false);
        return track.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
    }

    // ---- avatar and profile ----

    public static AvatarPopupCtrl Avatar(World world, WorldArt art, Transform root)
    {
        var size = new Vector2(960, 1300);
        var popup = PopupLayout.Shell<AvatarPopupCtrl>(world, art, root, "AvatarPopup", "Popup_Title_Avatar", size);
        // The first showing selects the first outfit without sunglasses, so OK is ready at once.
        popup.skinIdx = 0;
        popup.sunglassIdx = 0;
        var frame = popup.Transform.Find("Frame")!;
        // One colour per outfit, used for the button's pale background and for the disc that
        // stands in when no picture is found. The index wraps, so a fourth outfit would reuse the
        // first colour.
        Color[] outfits = [UiBuild.Petal, UiBuild.Sky, UiBuild.Leaf];
        var skins = new List<Button>();
        var style1 = new List<Image>();
        var style2 = new List<Image>();
        // Must be created before the outfit buttons so that it is drawn behind them. At 250 by 330
        // against their 230 by 310, it shows as a 10-unit frame around the selected one.
        popup.selectorRt = Selector(world, frame, new Vector2(0, 260), new Vector2(250, 330));
        // The animations may be missing. Still then gives null, as it does for a clip without
        // frames, and each preview falls back to a drawn shape, so the popup can be built without
        // any artwork.
        var anims = world.Services.Find<GameAnimations>();
        // The previews are the character's standing frame in each outfit, and each sunglasses style's over it.
        Sprite? Still(string clip) => anims?.clip(clip) is { Frames: [var first, ..] } ? first : null;
        for (var i = 0; i < SkinCount; i++)
        {
            var b = UiBuild.Button(world, $"SkinBtn_{i}", frame, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 280, 260), new Vector2(230, 310),
                WorldArt.Box(230, 310, Color.Lerp(outfits[i % outfits.Length], Color.White, 0.6f), 40, 5));
            var still = Still($"q{i + 1}_ani_stand");
            var look = UiBuild.Rect(world, "Look", b.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 290));
            var lookImage = UiBuild.Image(look, still ?? WorldArt.Disc(180, outfits[i % outfits.Length], 6), Color.White, raycast: false);
            lookImage.PreserveAspect = true;
            // When the outfit's frame exists, the sunglasses use the same 210 by 290 rectangle as
            // the character, so two frames drawn to the same scale line up. Without it they shrink
            // to a 150 by 44 bar set 60 above the centre of the disc. The test is on the outfit's
            // frame, not on the sunglasses' own.
            var g1 = UiBuild.Rect(world, "Sunglasses_1", b.Transform, new Vector2(0.5f, 0.5f), still != null ? Vector2.Zero : new Vector2(0, 60), still != null ? new Vector2(210, 290) : new Vector2(150, 44));
            // Both styles start with a clear colour while their objects stay active. To show a
            // style its colour has to be changed; activating the object has no effect.
            var s1 = UiBuild.Image(g1, Still("sun1_ani_stand") ?? WorldArt.Box(150, 44, Color.FromBytes(40, 40, 40), 20), Color.Clear, raycast: false);
            s1.PreserveAspect = true;
            style1.Add(s1);
            var g2 = UiBuild.Rect(world, "Sunglasses_2", b.Transform, new Vector2(0.5f, 0.5f), still != null ? Vector2.Zero : new Vector2(0, 60), still != null ? new Vector2(210, 290) : new Vector2(150, 44));
            var s2 = UiBuild.Image(g2, Still("sun2_ani_stand") ?? WorldArt.Box(150, 44, UiBuild.Petal, 20), Color.Clear, raycast: false);
            s2.PreserveAspect = true;
            style2.Add(s2);
            skins.Add(b);
        }
        // The three arrays run parallel by outfit: entry i of each sunglasses array is the overlay
        // on outfit button i, not sunglasses style i.
        popup.btn_quillo = skins.ToArray();
        popup._sunglasses_1 = style1.ToArray();
        popup._sunglasses_2 = style2.ToArray();
        popup.sunglassesPlateRt = Selector(world, frame, new Vector2(0, -170), new Vector2(210, 150));
        var glasses = new List<Button>();
        Color[] lens = [UiBuild.Cream, UiBuild.Cream, UiBuild.Cream];
        for (var i = 0; i < SunglassesCount; i++)
        {
            var g = UiBuild.Button(world, $"SunglassesBtn_{i}", frame, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 240, -170), new Vector2(180, 120),
                WorldArt.Box(180, 120, lens[i], 30, 4));
            // Index 0 is the choice without sunglasses and stays a blank button; indexes 1 and 2
            // take the clips "sun1_ani_stand" and "sun2_ani_stand". The picture is a whole
            // standing frame, 230 high on a 120-high button, and is moved down 40 so that what is
            // drawn above its middle comes closer to the button's centre.
            if (i > 0 && Still($"sun{i}_ani_stand") is { } style)
            {
                var pic = UiBuild.Rect(world, "Style", g.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(170, 230));
                UiBuild.Image(pic, style, Color.White, raycast: false).PreserveAspect = true;
            }
            glasses.Add(g);
        }
        popup.btn_sunglasses = glasses.ToArray();
        popup.btn = TextButton(world, "OkBtn", frame, new Vector2(220, -480), new Vector2(300, 110), UiBuild.Leaf, "UI_OK", out _);
        return popup;
    }

    private static RectTransform Selector(World world, Transform parent, Vector2 pos, Vector2 size)
    {
        // The highlight takes no touches, so it cannot swallow a tap meant for a button. Callers
        // keep the returned transform, which is what must be moved when the selection changes.
        var sel = UiBuild.Rect(world, "Selector", parent, new Vector2(0.5f, 0.5f), pos, size);
        UiBuild.Image(sel, WorldArt.Box((int)size.X, (int)size.Y, UiBuild.Sun, 40), Color.White, raycast: false);
        return sel.Rect();
    }

    public static ProfilePopupCtrl Profile(World world, WorldArt art, Transform root)
    {
        var size = new Vector2(960, 1300);
        var popup = PopupLayout.Shell<ProfilePopupCtrl>(world, art, root, "ProfilePopup", "Popup_Title_Profile", size);
        var frame = popup.Transform.Find("Frame")!;
        var buttons = new List<Button>();
        for (var i = 0; i < ProfileCount; i++)
        {
            // Fills a grid of three columns from the top left. For i = 5 the column is 5 % 3 - 1 =
            // 1, giving x = 260, and the row is 5 / 3 = 1, giving y = 300 - 260 = 40. The division
            // must stay in whole numbers, or the buttons would step down diagonally.
            var pos = new Vector2((i % 3 - 1) * 260, 300 - i / 3 * 260);
            // Sprite names count from 1, so button 0 shows picture 1. A missing picture becomes a
            // disc whose colour runs from blue at i = 0 to pink at i = 8; that 8 is ProfileCount -
            // 1 and has to follow it.
            buttons.Add(UiBuild.Button(world, $"ProfileBtn_{i}", frame, new Vector2(0.5f, 0.5f), pos, new Vector2(220, 220),
                art.Find(RankingCtrl.ProfileSpriteName(i + 1)) ?? WorldArt.Disc(220, Color.Lerp(UiBuild.Sky, UiBuild.Petal, i / 8f), 6)));
        }
        popup._profileBtn = buttons.ToArray();
        popup.okBtn = TextButton(world, "OkBtn", frame, new Vector2(0, -520), new Vector2(300, 110), UiBuild.Leaf, "UI_OK", out _);
        return popup;
    }

    // ---- test panel and prize ----

    /// <summary>The test panel's buttons and inputs on its window; shown only by a tester.</summary>
    public static TestPanelCtrl TestPanel(World world, GameObject panel)
    {
        var root = panel.Transform;
        // Buttons share one centred column and differ only in height on the panel. The callers
        // below step by 100, which leaves 10 units between buttons 90 high.
        Button B(string name, string key, float y) => TextButton(world, name, root, new Vector2(0, y), new Vector2(600, 90), UiBuild.Cream, key, out _);
        InputField Input(string name, float y)
        {
            var field = UiBuild.Rect(world, name, root, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 80));
            UiBuild.Image(field, WorldArt.Box(760, 80, Color.White, 16, 3), Color.White);
            var text = UiBuild.Label(world, "Text", field.Transform, Vector2.Zero, new Vector2(720, 70), "", 32, UiBuild.Ink, TextAnchor.MiddleLeft, bold: false);
            return field.AddComponent(new InputField { TextComponent = text });
        }
        // The initializer runs first, so the inputs and buttons are built under the panel before
        // the controller is attached, and it arrives with those fields set. The result text is the
        // exception: it is assigned only after the controller is on the panel.
        var ctrl = panel.AddComponent(new TestPanelCtrl
        {
            webviewInput = Input("WebviewInput", 440),
            schemeInput = Input("SchemeInput", 350),
            webviewBtn = B("WebviewBtn", "Test_Webview", 250),
            browserBtn = B("BrowserBtn", "Test_Browser", 150),
            schemeBtn = B("SchemeBtn", "Test_Scheme", 50),
            guestLoginBtn = B("GuestLoginBtn", "Test_GuestLogin", -50),
            customLoginBtn = B("CustomLoginBtn", "Test_CustomLogin", -150),
            logoutBtn = B("LogoutBtn", "Test_Logout", -250),
            closeBtn = B("CloseBtn", "UI_No", -480),
        });
        ctrl.schemeResultText = UiBuild.Label(world, "SchemeResult", root, new Vector2(0, -360), new Vector2(800, 90), "", 28, UiBuild.Ink, bold: false);
        return ctrl;
    }

    public static PrizePopupCtrl Prize(World world, WorldArt art, Transform root)
    {
        var size = new Vector2(940, 1300);
        var popup = PopupLayout.Shell<PrizePopupCtrl>(world, art, root, "PrizePopup", "Popup_Title_Prize", size);
        var frame = popup.Transform.Find("Frame")!;
        var view = UiBuild.Rect(world, "Page", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(840, 980));
        UiBuild.Image(view, null, Color.Clear);
        view.AddComponent<RectMask>();
        // The content hangs from the top edge of the view with its pivot at the top, so added
        // height extends downwards. It starts with no height, and the popup receives both this
        // transform and pageHeight to size it from.
        var content = UiBuild.Rect(world, "Content", view.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(820, 0), new Vector2(0.5f, 1)).Rect();
        view.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        var texts = new List<Text>();
        for (var i = 0; i < 7; i++)
        {
            // Each text is 140 high at steps of 150, starting 20 below the top. The seventh, at i
            // = 6, begins at 20 + 6 * 150 = 920, which is the pageHeight set below; change the
            // count, the margin or the step and that sum must change too.
            var t = UiBuild.Rect(world, $"Text_{i + 1}", content, new Vector2(0.5f, 1), new Vector2(0, -20 - i * 150), new Vector2(800, 140), new Vector2(0.5f, 1));
            // The first text is the heading, larger and bold; the other six share the body style.
            texts.Add(t.AddComponent(new Text { FontSize = i == 0 ? 44 : 34, Color = UiBuild.Ink, Alignment = TextAnchor.UpperCenter, IsBold = i == 0 }));
        }
        popup._text = texts.ToArray();
        popup.contentRt = content;
        // The six texts above the last fill the page down to it.
        popup.pageHeight = 20 + 6 * 150;
        popup.linkBtn = TextButton(world, "LinkBtn", frame, new Vector2(0, -580), new Vector2(400, 100), UiBuild.Sun, "Popup_Event_Private_Btn", out _);
        return popup;
    }
}
