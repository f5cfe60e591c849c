/*
 * Builds two hidden screens: the title picture with its stage of figures, and a three-card splash
 * on a canvas of its own in front. Build makes the intro objects first and puts those its
 * controller needs into an IntroCtrl, then calls Splash with that controller, so that the two
 * controllers hold each other. The finished IntroCtrl goes to gm.introCtrl, from where the splash
 * can be reached too. Later siblings draw over earlier ones, so the order of the calls is also the
 * order of the layers.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The intro's title picture, which covers the screen while the game loads and then plays its walk-in, and the splash
/// cards in front of it. The figures stand on a stage of 100 canvas units per unit, so the intro's distances read as
/// on the farm (the screen is 10.8 units wide; the walkers start off it).
/// </summary>
internal static class IntroLayout
{
    /// <summary>
    /// Fifty above the intro's own canvas, which puts the cards in front of the title picture while
    /// both are active.
    /// </summary>
    public const int SplashOrder = PopupLayout.IntroOrder + 50;
    private const float StageScale = 100f;

    /// <summary>
    /// Where a picture may be missing, the ?? after art.Find draws a plain shape of the wanted size
    /// instead, so the screen can be built without its art.
    /// </summary>
    public static void Build(World world, WorldArt art, GameMgr gm)
    {
        var canvas = UiBuild.Canvas(world, "IntroCanvas", PopupLayout.IntroOrder);
        var intro = UiBuild.Stretch(world, "Intro", canvas.Transform);
        UiBuild.Image(intro, null, Color.FromBytes(150, 212, 246));
        var it = intro.Transform;

        // The stage is one unit square and scaled up, so its children are placed and sized in
        // stage units. The truck at y -2.6 ends up 260 canvas units below the stage's centre,
        // which is itself 200 below the middle of the screen: 460 in all.
        var stage = UiBuild.Rect(world, "Stage", it, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(1, 1));
        stage.Transform.LocalScale = new Vector3(StageScale, StageScale, 1);
        var st = stage.Transform;
        // Fourteen units make 1400 canvas units, 160 past each edge of a 1080-wide screen. The box
        // is drawn in canvas units and the piece is sized in stage units, so change both together.
        var sky = Piece(world, "Sky", st, new Vector2(0, 0), new Vector2(14, 12), WorldArt.Box(1400, 1200, UiBuild.Sky, 0, 0), Color.White);
        Piece(world, "Ground", st, new Vector2(0, -4.5f), new Vector2(14, 6), art.Find("bg_ground") ?? WorldArt.Box(1400, 600, UiBuild.Leaf, 0, 0), Color.White);
        Piece(world, "Fountain", st, new Vector2(0, 2.2f), new Vector2(2.2f, 2.2f), art.Find("fountain_1") ?? WorldArt.Disc(220, UiBuild.Sky, 10), Color.White);
        var truck = Piece(world, "Truck", st, new Vector2(TruckX, -2.6f), new Vector2(3.2f, 2f), art.Find("vehicle1") ?? WorldArt.Box(320, 200, UiBuild.Wood, 40, 8), Color.White);
        var quillo = Piece(world, "Quillo", st, new Vector2(0, -0.4f), new Vector2(1.6f, 2f), art.Find("q1_ani_stand_00") ?? WorldArt.Box(160, 200, UiBuild.Petal, 50), Color.White);
        // Animals 1, 2 and 5 come from the left, 3, 4 and 6 from the right; the outer ones (5 and 3) stand a step further out.
        float[] rows = [-1.2f, -1.9f, -1.2f, -1.9f, -0.6f, -0.6f];
        // The portraits repeat after three: animal 4 gets pet1_portrait again, and 6 gets
        // pet3_portrait. The lambda creates objects, so ToArray is needed to run it once, in
        // order; index 0 of the result is animal 1. The x is 0 for now, with just the row chosen
        // here.
        var pets = Enumerable.Range(1, 6).Select(i =>
        {
            var sprite = art.Find($"pet{(i - 1) % 3 + 1}_portrait") ?? WorldArt.Disc(130, UiBuild.Cream, 8);
            return Piece(world, $"Pet{i}", st, new Vector2(0, rows[i - 1]), new Vector2(1.3f, 1.3f), sprite, Color.White).Transform;
        }).ToArray();
        // Made after the stage and before the logo, so the half-transparent blue tints the figures
        // but leaves the title and prompt clear.
        var veil = UiBuild.Stretch(world, "Blue", it);
        var blue = UiBuild.Image(veil, WorldArt.Box(108, 192, Color.FromBytes(70, 130, 210, 170), 0, 0), Color.White, raycast: false);

        var logo = UiBuild.Rect(world, "Logo", it, new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(640, 640));
        UiBuild.Image(logo, art.Find("intro_logo") ?? WorldArt.Disc(640, UiBuild.Sun, 16), Color.White, raycast: false);
        UiBuild.LocalLabel(world, "Title", it, new Vector2(0, 520), new Vector2(900, 200), "UI_GameTitle", 92, UiBuild.Ink);
        var prompt = UiBuild.LocalLabel(world, "Company", it, new Vector2(0, -760), new Vector2(900, 90), "UI_TouchToStart", 50, UiBuild.Paper, outline: UiBuild.Ink);
        // Comes last so that it lies over the whole intro and gets the press wherever the player
        // touches. The clear image shows nothing but gives the button an area to hit.
        var touch = UiBuild.Stretch(world, "TouchBtn", it);
        UiBuild.Image(touch, null, Color.Clear);
        var touchBtn = touch.AddComponent(new Button());

        // The controller must exist before Splash runs, because the splash controller stores a
        // reference to it; the link back is filled in on the next statement.
        var ctrl = intro.AddComponent(new IntroCtrl
        {
            touchBtn = touchBtn, company = prompt, blue = blue, skyTr = sky.Transform, trucktTr = truck.Transform, quilloTr = quillo.Transform,
            _petTr = pets,
        });
        ctrl.splashCtrl = Splash(world, art, ctrl);
        gm.introCtrl = ctrl;
        intro.SetActive(false);
    }

    private const float TruckX = IntroCtrl.TruckStartX;

    /// <summary>
    /// Position and size are in stage units. The sprite keeps its proportions inside that size, and
    /// presses pass through to whatever takes them.
    /// </summary>
    private static GameObject Piece(World world, string name, Transform stage, Vector2 pos, Vector2 size, Sprite sprite, Color color)
    {
        var go = UiBuild.Rect(world, name, stage, new Vector2(0.5f, 0.5f), pos, size);
        UiBuild.Image(go, sprite, color, raycast: false).PreserveAspect = true;
        return go;
    }

    // The splash: three cards on a strip a screen apart, page dots and the start button, on a white ground.
    private static SplashCtrl Splash(World world, WorldArt art, IntroCtrl intro)
    {
        // A separate canvas rather than a child of the intro, so showing or hiding one does not
        // switch the other.
        var canvas = UiBuild.Canvas(world, "SplashCanvas", SplashOrder);
        var splash = UiBuild.Stretch(world, "Splash", canvas.Transform);
        var bi = UiBuild.Image(splash, null, Color.White);
        var white = UiBuild.Stretch(world, "WhiteBg", splash.Transform);
        var whiteBg = UiBuild.Image(white, null, Color.White);
        var group = UiBuild.Stretch(world, "MarketingGroup", splash.Transform);
        UiBuild.Image(group, null, Color.FromBytes(255, 246, 230));
        var strip = UiBuild.Rect(world, "Content", group.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920)).Rect();
        var cards = new RectTransform[3];
        var titles = new Image[3];
        var bodies = new Image[3];
        var products = new List<Image>();
        // The three cards start on the same spot at the strip's centre; their transforms go to the
        // controller in card order, as do the title and body images.
        for (var i = 0; i < 3; i++)
        {
            var card = UiBuild.Rect(world, $"Card{i + 1}", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
            cards[i] = card.Rect();
            var title = UiBuild.Rect(world, "Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 640), new Vector2(900, 240));
            titles[i] = UiBuild.Image(title, WorldArt.Box(900, 240, UiBuild.Petal, 60, 6), Color.White, raycast: false);
            UiBuild.LocalLabel(world, "Text", title.Transform, Vector2.Zero, new Vector2(860, 200), $"Splash_Card{i + 1}_Title", 66, UiBuild.Paper, outline: UiBuild.Ink);
            var body = UiBuild.Rect(world, "Content", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 900));
            bodies[i] = UiBuild.Image(body, WorldArt.Box(900, 900, UiBuild.Paper, 60, 6), Color.White, raycast: false);
            UiBuild.LocalLabel(world, "Text", body.Transform, new Vector2(0, -300), new Vector2(840, 240), $"Splash_Card{i + 1}_Content", 46, UiBuild.Ink, bold: false);
            // The first card has a picture of its own, made after the loop, so products holds two
            // images: index 0 belongs to card 2 and index 1 to card 3.
            if (i == 0) continue;
            // Cards 2 and 3 show the product.
            var product = UiBuild.Rect(world, "Product", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 520));
            products.Add(UiBuild.Image(product, art.Find("popup_goldenseed") ?? WorldArt.Disc(520, UiBuild.Sun, 12), Color.White, raycast: false));
        }
        var card1Picture = UiBuild.Rect(world, "Picture", bodies[0].Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 520));
        UiBuild.Image(card1Picture, art.Find("q1_ani_stand_00") ?? WorldArt.Box(400, 500, UiBuild.Petal, 80), Color.White, raycast: false).PreserveAspect = true;

        // Centred on the middle dot: (i - 1) * 60 gives x -60, 0 and 60. Dot i stands for card i.
        var dots = Enumerable.Range(0, 3).Select(i =>
        {
            var dot = UiBuild.Rect(world, $"Dot{i + 1}", group.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 60, -620), new Vector2(34, 34));
            return UiBuild.Image(dot, WorldArt.Disc(34, UiBuild.Wood, 0), Color.White, raycast: false);
        }).ToArray();
        var face = WorldArt.Box(520, 160, UiBuild.Leaf, 70, 8);
        var start = UiBuild.Button(world, "StartBtn", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -780), new Vector2(520, 160), face);
        // A second copy of the face fills the button and carries the caption, so whatever is done
        // to this object affects face and caption together while the button beneath keeps its own.
        var startPicture = UiBuild.Stretch(world, "StartImg", start.Transform);
        var startImg = UiBuild.Image(startPicture, face, Color.White, raycast: false);
        UiBuild.LocalLabel(world, "Text", startPicture.Transform, Vector2.Zero, new Vector2(480, 120), "Splash_Start", 60, UiBuild.Paper, outline: UiBuild.Ink);

        var ctrl = splash.AddComponent(new SplashCtrl
        {
            whiteBg = whiteBg, bi = bi, marketingGroup = group, contentRt = strip, _marketingContentRt = cards, _titleImage = titles,
            _contentImage = bodies, _productImg = products.ToArray(), _dot = dots, startBtn = start, startImg = startImg, introCtrl = intro,
        });
        splash.SetActive(false);
        return ctrl;
    }
}
