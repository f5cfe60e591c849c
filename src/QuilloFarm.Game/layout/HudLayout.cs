using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The heads-up display on its canvas (1080 × 1920 UI units): the top bar with the level badge, experience bar and
/// coin counter; the level-up and gold buttons on the left and settings, collection and photo on the right; the
/// navigation bar at the bottom; the ranking lists' panel behind them; the gauge and floating-text layers; the
/// shop-mode touch block, the tutorial's touch blocker, the test panel and the debug text.
/// </summary>
internal static class HudLayout
{
    public const int CanvasOrder = 200;

    /// <summary>Where the navigation bar sits on a 9:16 screen: its centre this far below the bottom edge.</summary>
    public const float NaviRestY = -178f;

    public const float NaviHeight = 760f;

    private static readonly string[] NaviNames = ["UI_Farm", "UI_Shop", "UI_Ranking"];
    private static readonly string[] NaviPictures = ["farm", "shop", "rank"];
    private static readonly Color[] NaviColors = [Color.FromBytes(124, 194, 92), Color.FromBytes(250, 160, 120), Color.FromBytes(150, 128, 220)];

    public static void Build(World world, WorldArt art, GameMgr gm, ResMgr res)
    {
        var canvas = UiBuild.Canvas(world, "Canvas", CanvasOrder);
        var root = canvas.Transform;
        gm.canvasRt = canvas.Rect();

        var gauges = UiBuild.Stretch(world, "GaugeParent", root);
        gm.gaugeParent = gauges.Transform;
        var texts = UiBuild.Stretch(world, "ObtainTextParent", root);
        gm.obtainTextParent = texts.Transform;

        BuildRankingPanel(world, art, root, gm);
        BuildTopBar(world, art, root, gm);
        BuildSideButtons(world, art, root, gm);

        // Shop mode: the farm's side buttons stay visible but take no touch; the shop between them does.
        var block = UiBuild.Stretch(world, "UITouchBlock", root);
        foreach (var (side, x) in new[] { (0f, 110f), (1f, -110f) })
        {
            var column = UiBuild.Rect(world, side == 0 ? "Left" : "Right", block.Transform, new Vector2(side, 1), new Vector2(x, -440), new Vector2(220, 560), new Vector2(0.5f, 0.5f));
            UiBuild.Image(column, null, Color.Clear);
        }
        block.SetActive(false);
        gm.uiTouchBlock = block;

        BuildNaviBar(world, art, root, gm, res);
        BuildTutorialBlocker(world, root, gm);

        var testPanel = UiBuild.Rect(world, "TestPanel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1200));
        UiBuild.Image(testPanel, WorldArt.Box(900, 1200, UiBuild.Paper, 40), Color.White);
        UiBuild.LocalLabel(world, "Title", testPanel.Transform, new Vector2(0, 540), new Vector2(800, 80), "UI_TestPanel", 52, UiBuild.Ink);
        gm.testPanelCtrl = ScreensLayout.TestPanel(world, testPanel);

        var debug = UiBuild.Rect(world, "DebugText", root, new Vector2(0, 1), new Vector2(200, -190), new Vector2(860, 600));
        gm.debugText = debug.AddComponent(new Text { FontSize = 30, Color = Color.White, Alignment = TextAnchor.UpperLeft, RaycastTarget = false });
        debug.AddComponent(new Outline { EffectColor = Color.Black });
    }

    private static void BuildTopBar(World world, WorldArt art, Transform root, GameMgr gm)
    {
        var bar = UiBuild.Rect(world, "TopBar", root, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1040, 150));
        UiBuild.Image(bar, art.Pick("hud_topbar", 1040, 150, UiBuild.Paper.WithAlpha(0.92f), 60), Color.White);

        var badge = UiBuild.Rect(world, "LevelBadge", bar.Transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(150, 150), new Vector2(0, 0.5f));
        UiBuild.Image(badge, art.Find("hud_level") ?? WorldArt.Disc(150, UiBuild.Leaf, 10), Color.White);
        gm.expTr = badge.Transform;
        // Dark on the badge's light face: a light text with an outline there reads as a doubled drawing.
        gm.levelText = UiBuild.Label(world, "LevelText", badge.Transform, Vector2.Zero, new Vector2(150, 70), "Lv.1", 40, UiBuild.Ink);

        var expBack = UiBuild.Rect(world, "ExpBar", bar.Transform, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(380, 44), new Vector2(0, 0.5f));
        UiBuild.Image(expBack, WorldArt.Box(380, 44, Color.FromBytes(222, 210, 190), 22, 4), Color.White, raycast: false);
        var fill = UiBuild.Stretch(world, "Fill", expBack.Transform);
        gm.expBarFill = fill.AddComponent(new Image
        {
            Sprite = art.Find("hud_exp_fill") ?? WorldArt.Box(380, 44, Color.FromBytes(120, 190, 255), 22, 4),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0,
            RaycastTarget = false,
        });

        var coin = UiBuild.Rect(world, "Coin", bar.Transform, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(380, 96), new Vector2(1, 0.5f));
        UiBuild.Image(coin, WorldArt.Box(380, 96, Color.FromBytes(255, 240, 200), 48, 4), Color.White, raycast: false);
        var coinIcon = UiBuild.Rect(world, "CoinIcon", coin.Transform, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(84, 84), new Vector2(0, 0.5f));
        UiBuild.Image(coinIcon, art.Find("icon_coin") ?? WorldArt.Disc(84, UiBuild.Sun, 8), Color.White, raycast: false);
        gm.coinTr = coinIcon.Transform;
        gm.coinText = UiBuild.Label(world, "CoinText", coin.Transform, new Vector2(40, 0), new Vector2(270, 80), "0", 46, UiBuild.Ink, TextAnchor.MiddleRight);
    }

    private static void BuildSideButtons(World world, WorldArt art, Transform root, GameMgr gm)
    {
        var right = new Vector2(1, 1);
        Sprite Round(string name, Color fallback) => art.Find(name) ?? WorldArt.Disc(130, fallback, 8);
        gm.setttingsBtn = UiBuild.IconButton(world, "SettingsBtn", root, right, new Vector2(-90, -270), Round("button_settings", Color.FromBytes(160, 170, 184)), null, "UI_Settings");
        gm.collectionBtn = UiBuild.IconButton(world, "CollectionBtn", root, right, new Vector2(-90, -440), Round("button_yellow", Color.FromBytes(236, 150, 90)),
            art.Find("collection_box_default"), "UI_Collection");
        gm.photoBtn = UiBuild.IconButton(world, "PhotoBtn", root, right, new Vector2(-90, -610), Round("button_pink", Color.FromBytes(96, 170, 220)),
            art.Find("icon_photo"), "UI_Photo");

        gm.collectionTr = gm.collectionBtn.Transform;
        var notice = UiBuild.Rect(world, "CollectionNotice", gm.collectionBtn.Transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        UiBuild.Image(notice, WorldArt.Disc(40, Color.FromBytes(232, 60, 60), 4), Color.White, raycast: false);
        notice.SetActive(false);
        gm.collectionNoticeIcon = notice;

        var left = new Vector2(0, 1);
        gm.levelUpBtn = UiBuild.IconButton(world, "LevelUpBtn", root, left, new Vector2(90, -270), Round("button_green", UiBuild.Leaf), art.Find("icon_exp"), "UI_Level");
        gm.goldBtn = UiBuild.IconButton(world, "GoldBtn", root, left, new Vector2(90, -440), Round("button_yellow", UiBuild.Sun), art.Find("icon_goldseed"), "UI_Gold");
    }

    private static void BuildNaviBar(World world, WorldArt art, Transform root, GameMgr gm, ResMgr res)
    {
        var navi = UiBuild.Rect(world, "NaviBar", root, new Vector2(0.5f, 0), new Vector2(0, NaviRestY), new Vector2(1080, NaviHeight), new Vector2(0.5f, 0.5f));
        UiBuild.Image(navi, art.Pick("hud_navibar", 1080, (int)NaviHeight, Color.FromBytes(255, 244, 222), 56), Color.White);
        gm.naviRt = navi.Rect();

        // Button centres sit 100 units above the screen's bottom edge at the bar's rest position; a selected
        // button's picture is raised within its row.
        var row = UiBuild.Rect(world, "Buttons", navi.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -NaviRestY + 100), new Vector2(1080, 170));
        var buttons = new List<Button>();
        for (var i = 0; i < 3; i++)
        {
            var key = NaviPictures[i];
            var on = art.Find($"navi_{key}_on");
            var off = art.Find($"navi_{key}_off");
            var drawn = on != null && off != null;
            res._naviOn[i] = on ?? WorldArt.Disc(190, NaviColors[i], 8);
            res._naviOff[i] = off ?? WorldArt.Disc(190, Color.Lerp(NaviColors[i], Color.FromBytes(235, 225, 210), 0.55f), 8);

            var button = UiBuild.Button(world, $"NaviBtn_{i}", row.Transform, new Vector2(0.5f, 0.5f),
                new Vector2((i - 1) * 340, 0), new Vector2(170, 170), res._naviOff[i]!);
            // The art's buttons carry their own picture; placeholders get a caption instead.
            if (!drawn) UiBuild.LocalLabel(world, "Caption", button.Transform, Vector2.Zero, new Vector2(170, 44), NaviNames[i], 32, UiBuild.Ink);
            buttons.Add(button);
        }
        gm._naviBtn = buttons.ToArray();
    }

    private static void BuildRankingPanel(World world, WorldArt art, Transform root, GameMgr gm) => ScreensLayout.Ranking(world, art, root, gm);

    // Keeps the world and the heads-up buttons from touches while the main tutorial runs; the tutorial's panel lies
    // above it on the popup canvas.
    private static void BuildTutorialBlocker(World world, Transform root, GameMgr gm)
    {
        var blocker = UiBuild.Stretch(world, "TutorialTouchBlocker", root);
        UiBuild.Image(blocker, null, Color.Clear);
        blocker.SetActive(false);
        gm.tutorialTouchBlocker = blocker;
    }
}
