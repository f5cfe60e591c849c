/*
 * Builds the whole interface once under a single canvas; nothing here runs per frame. Build places
 * each piece through Rect, and Label adds centred text on top of that. The movement comes from the
 * components attached on the way: DemoGauge drives the fill of the image on its own object, and
 * DemoTicker shifts its own rect against its parent's width.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>The demo's interface: the title in three languages, a filling gauge, a radial timer, a masked ticker and a cut-out.</summary>
internal static class DemoUi
{
    public static void Build(World world, SpriteAtlas atlas)
    {
        var root = world.CreateUi("UI");
        root.AddComponent(new CanvasScaler { MatchWidthOrHeight = 0 });
        // The order of 100 lies above those of the demo's sprites, which go up to 20 for planted
        // flowers.
        var canvas = root.AddComponent(new Canvas { SortingOrder = 100 });
        var c = canvas.Transform;

        var panel = Rect(world, "Title", c, new Vector2(0, -40), new Vector2(980, 330), top: true);
        panel.AddComponent(new Image { Color = new Color(1, 1, 1, 0.82f) });
        Label(world, panel.Transform, "퀼로의 꽃 농장", 84, new Vector2(0, 95), Color.FromBytes(200, 70, 120), outline: true);
        Label(world, panel.Transform, "Quillo's Flower Farm", 64, new Vector2(0, 0), Color.FromBytes(60, 90, 60), bold: true);
        Label(world, panel.Transform, "奎洛的花卉农场", 60, new Vector2(0, -90), Color.FromBytes(70, 110, 200));

        // A gauge filling from the left, like a field's growth bar.
        var track = Rect(world, "Gauge", c, new Vector2(-150, -420), new Vector2(560, 56), top: true);
        track.AddComponent(new Image { Color = Color.FromBytes(60, 60, 70, 200) });
        // The fill is 20 units narrower and 16 lower than its track, which leaves a dark border of
        // 10 at the sides and 8 above and below.
        var fill = Rect(world, "Fill", track.Transform, Vector2.Zero, new Vector2(540, 40));
        fill.AddComponent(new Image { Color = Color.FromBytes(120, 210, 90), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal });
        // DemoGauge looks for an Image on the same object, so it must sit on the fill and not on
        // the track. With 5 seconds a round, a clock at 7 s gives a fill of 0.4.
        fill.AddComponent(new DemoGauge { Seconds = 5 });
        Label(world, track.Transform, "성장 Growth 生长", 34, new Vector2(0, 52), Color.FromBytes(40, 60, 40));

        // A radial timer.
        var dial = Rect(world, "Timer", c, new Vector2(360, -420), new Vector2(130, 130), top: true);
        dial.AddComponent(new Image { Color = Color.FromBytes(60, 60, 70, 200) });
        var sweep = Rect(world, "Sweep", dial.Transform, Vector2.Zero, new Vector2(110, 110));
        sweep.AddComponent(new Image { Sprite = atlas.GetSprite("sun"), Type = ImageType.Filled, FillMethod = FillMethod.Radial360 });
        sweep.AddComponent(new DemoGauge { Seconds = 3 });

        // A ticker clipped to its strip.
        var strip = Rect(world, "Ticker", c, new Vector2(0, 180), new Vector2(900, 70), top: false);
        strip.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f) });
        strip.AddComponent<RectMask>();
        // The text is wider than the strip, and the ticker wraps at half the sum of both widths:
        // (900 + 1300) / 2 = 1100. It leaves at -1100 and comes back at 1100, just out of sight on
        // either side.
        var news = Rect(world, "News", strip.Transform, Vector2.Zero, new Vector2(1300, 70));
        news.AddComponent(new Engine.UI.Text
        {
            Value = "Click to plant a flower · 클릭하면 꽃을 심어요 · 点击种花 · Esc takes one back",
            FontSize = 38, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = false,
        });
        news.AddComponent(new DemoTicker());

        // A dark badge with a round hole cut in it, the way the tutorial shows what to touch.
        var badge = Rect(world, "Badge", c, new Vector2(-390, -600), new Vector2(200, 200), top: true);
        badge.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.2f, 0.85f) });
        // The hole is a child of the badge, centred on it and smaller, so a dark rim remains
        // around the cut.
        var hole = Rect(world, "Hole", badge.Transform, Vector2.Zero, new Vector2(130, 130));
        hole.AddComponent(new Image { Sprite = atlas.GetSprite("sun"), Color = Color.White });
        hole.AddComponent<InverseMask>();
    }

    /// <summary>
    /// With top set, anchor and pivot go to the same edge, so pos is measured from there: y = -40
    /// hangs the title 40 units below the upper edge, y = 180 lifts the ticker above the lower one.
    /// Null leaves the anchors and pivot as CreateUi made them, which the nested pieces use.
    /// </summary>
    private static GameObject Rect(World world, string name, Transform parent, Vector2 pos, Vector2 size, bool? top = null)
    {
        var go = world.CreateUi(name, parent);
        var rt = go.Rect();
        if (top is { } t) rt.SetAnchors(new Vector2(0.5f, t ? 1 : 0));
        if (top is { } t2) rt.Pivot = new Vector2(0.5f, t2 ? 1 : 0);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    private static void Label(World world, Transform parent, string value, float size, Vector2 pos, Color color, bool outline = false, bool bold = false)
    {
        // The box is 1.4 times the font size high, so a size of 60 gets 84 units.
        var go = Rect(world, "Label", parent, pos, new Vector2(940, size * 1.4f));
        go.AddComponent(new Engine.UI.Text { Value = value, FontSize = size, Color = color, Alignment = TextAnchor.MiddleCenter, IsBold = bold });
        if (outline) go.AddComponent(new Outline { EffectColor = new Color(1, 1, 1, 1), EffectDistance = new Vector2(3, -3) });
    }
}
