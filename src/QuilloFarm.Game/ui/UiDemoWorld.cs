/*
 * Builds a demo scene in code: a camera, a main canvas and a popup canvas sorted above it, then
 * the widgets. `Build` is the entry point and fills the world passed to it; the other methods are
 * private helpers that each create one piece under a given parent. The two popups are made first,
 * because the list rows and the ask button capture them in their click handlers. `Panel` and
 * `Label` are the base pieces from which the buttons, slider and popup windows are put together.
 * Nothing is kept in static state except constants and colours, so later behaviour lives in the
 * components and the listeners attached here.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>
/// A small world that exercises the UI layer and the popup framework: a scrolling list whose rows open a confirm
/// box, a button that opens an ask box, a layout row, a slider and a text field. It is the visual check of the UI.
/// </summary>
public static class UiDemoWorld
{
    /// <summary>
    /// Passed to the list as its item count; indices run from 0 to 199, so the last caption reads
    /// "Row 200".
    /// </summary>
    public const int RowCount = 200;

    private static readonly Color Paper = Color.FromBytes(255, 248, 231);
    private static readonly Color Leaf = Color.FromBytes(111, 176, 92);
    private static readonly Color Petal = Color.FromBytes(244, 143, 177);
    private static readonly Color Ink = Color.FromBytes(60, 46, 38);

    /// <summary>
    /// Positions follow the anchors: widgets anchored at y = 1 use negative offsets to hang below
    /// the top edge, and those at y = 0 use positive offsets to stand above the bottom edge.
    /// </summary>
    public static void Build(World world)
    {
        var cam = world.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { BackgroundColor = Color.FromBytes(170, 214, 160) });

        var canvas = MakeCanvas(world, "Canvas", 0);
        var popupCanvas = MakeCanvas(world, "PopupCanvas", 10);

        var confirm = ConfirmBox(world, popupCanvas.Transform);
        var ask = AskBox(world, popupCanvas.Transform);
        world.Create("PopupMgr").AddComponent(new PopupMgr { commonPopupCanvas = popupCanvas });

        var title = Label(world, canvas.Transform, "UI demo", 80, new Vector2(0, -120), new Vector2(1000, 120), TextAnchor.MiddleCenter);
        var titleRt = title.RectTransform;
        titleRt.SetAnchors(new Vector2(0.5f, 1));

        List(world, canvas.Transform, confirm);

        var dots = world.CreateUi("Dots", canvas.Transform);
        dots.Rect().SetAnchors(new Vector2(0.5f, 1));
        dots.Rect().SizeDelta = new Vector2(900, 80);
        dots.Rect().AnchoredPosition = new Vector2(0, -250);
        dots.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildAlignment = TextAnchor.MiddleCenter });
        // Dots are created at zero because the layout group spaces them. Five dots of 80 with four
        // gaps of 20 need 480 units, well inside the 900 of the row. Even indices are Petal, odd
        // ones Leaf.
        for (var i = 0; i < 5; i++)
            Panel(world, dots.Transform, $"Dot{i}", Vector2.Zero, new Vector2(80, 80), i % 2 == 0 ? Petal : Leaf);

        var askBtn = MakeButton(world, canvas.Transform, "AskBtn", "Ask", new Vector2(-250, 420), new Vector2(400, 140));
        askBtn.Rect().SetAnchors(new Vector2(0.5f, 0));
        var answer = Label(world, canvas.Transform, "", 48, new Vector2(250, 420), new Vector2(400, 140), TextAnchor.MiddleCenter);
        answer.Rect().SetAnchors(new Vector2(0.5f, 0));
        answer.GameObject.Name = "Answer";
        // The answer lambdas write to the label captured above, so the result of the popup shows
        // on the main canvas, and each new answer replaces the last.
        askBtn.OnClick.AddListener(() => ask.Show("Do you like flowers?",
            () => answer.Value = "Yes!", () => answer.Value = "No…", true, false));

        var slider = SliderRow(world, canvas.Transform);
        var volume = Label(world, canvas.Transform, "50%", 44, new Vector2(380, 250), new Vector2(200, 80), TextAnchor.MiddleLeft);
        volume.Rect().SetAnchors(new Vector2(0.5f, 0));
        // Turns the slider's fraction into a whole percentage, so 0.5 gives "50%". `MathF.Round`
        // sends exact halves to the even number: 0.125 becomes 12.5 and shows as "12%".
        slider.OnValueChanged.AddListener(v => volume.Value = $"{MathF.Round(v * 100)}%");
        // Matches the "50%" the label was created with; change both together so that the first
        // display stays right.
        slider.Value = 0.5f;

        var field = Panel(world, canvas.Transform, "NameField", new Vector2(0, 110), new Vector2(700, 100), Color.White);
        field.Rect().SetAnchors(new Vector2(0.5f, 0));
        var fieldText = Label(world, field.Transform, "", 44, Vector2.Zero, new Vector2(660, 100), TextAnchor.MiddleLeft);
        // Shares the position and size of the typed text, so the hint sits exactly where the input
        // will appear. Both are 660 wide in a 700 panel, leaving 20 units at each side.
        var hint = Label(world, field.Transform, "Tap and type a name", 44, Vector2.Zero, new Vector2(660, 100), TextAnchor.MiddleLeft);
        hint.Color = Ink.WithAlpha(0.4f);
        field.AddComponent(new InputField { TextComponent = fieldText, Placeholder = hint, CharacterLimit = 20 });
    }

    private static Canvas MakeCanvas(World world, string name, int order)
    {
        var go = world.CreateUi(name);
        // Narrow screens keep the reference width, the others the reference height.
        var aspect = world.Screen.Aspect;
        // An aspect of exactly 0.5625 (9:16) is not greater than the limit, so it gets 0 and
        // counts as narrow; 0.75 gets 1.
        go.AddComponent(new CanvasScaler { MatchWidthOrHeight = aspect > 0.5625f ? 1 : 0 });
        return go.AddComponent(new Canvas { SortingOrder = order });
    }

    private static void List(World world, Transform parent, ConfirmPopupCtrl confirm)
    {
        var view = Panel(world, parent, "List", new Vector2(0, 60), new Vector2(900, 1000), Paper);
        view.AddComponent<RectMask>();
        var content = world.CreateUi("Content", view.Transform).Rect();
        view.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        // The template builds only the parts that rows have in common. The child names "Label" and
        // "OpenBtn" are a contract with `BindItem`, which finds them by name; renaming one here
        // alone makes that lookup fail at run time.
        var row = new Template("Row", go =>
        {
            go.AddComponent(new Image { Color = Paper });
            var label = Label(world, go.Transform, "", 52, new Vector2(-150, 0), new Vector2(500, 120), TextAnchor.MiddleLeft);
            label.GameObject.Name = "Label";
            var open = MakeButton(world, go.Transform, "OpenBtn", "Open", new Vector2(300, 0), new Vector2(220, 110));
            open.Rect().SetAnchors(new Vector2(0.5f, 0.5f));
        });
        var list = view.AddComponent(new RecyclingListView { ItemTemplate = row, ItemHeight = 150, Spacing = 10, PaddingTop = 10 });
        // Fills a row object for index i. Since a row object can be bound again for another index,
        // everything that depends on i must be set here, the background included, or the old row's
        // look would remain. Index 0 shows "Row 1" on Paper, index 1 "Row 2" on the darker stripe.
        list.BindItem = (go, i) =>
        {
            go.GetComponent<Image>()!.Color = i % 2 == 0 ? Paper : Color.FromBytes(250, 236, 205);
            go.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value = $"Row {i + 1}";
            var btn = go.Transform.Find("OpenBtn")!.GameObject.GetComponent<Button>()!;
            // Without this, a rebound button would keep its earlier handlers, and one tap would
            // also call `Show` for the rows it stood for before.
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(() => confirm.Show($"You picked row {i + 1}.", null, false));
        };
        // Comes after `BindItem` is assigned, so the binder is already in place when the list
        // learns it has rows.
        list.SetCount(RowCount);
    }

    private static Slider SliderRow(World world, Transform parent)
    {
        var track = Panel(world, parent, "Slider", new Vector2(-80, 250), new Vector2(700, 40), Color.FromBytes(220, 210, 190));
        track.Rect().SetAnchors(new Vector2(0.5f, 0));
        var fill = Panel(world, track.Transform, "Fill", Vector2.Zero, Vector2.Zero, Leaf).Rect();
        // Pins the fill to the left edge at full track height. With a zero size it starts with no
        // width; the slider receives it as `FillRect`.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        // Lets touches on the filled part pass through to the track, which carries the `Slider`.
        fill.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(world, track.Transform, "Handle", Vector2.Zero, new Vector2(70, 70), Petal).Rect();
        return track.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
    }

    /// <summary>
    /// Returns the controller with its object inactive, so the box stays hidden until it is shown.
    /// The controller sits on the full-screen root, not on the frame.
    /// </summary>
    private static ConfirmPopupCtrl ConfirmBox(World world, Transform parent)
    {
        var (go, frame) = PopupShell(world, parent, "ConfirmPopup");
        var text = Label(world, frame, "", 56, new Vector2(0, 60), new Vector2(700, 200), TextAnchor.MiddleCenter);
        var ok = MakeButton(world, frame, "OkBtn", "OK", new Vector2(0, -150), new Vector2(300, 120));
        var box = go.AddComponent(new ConfirmPopupCtrl
        {
            text = text, closeBtn = ok,
            appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown,
        });
        go.SetActive(false);
        return box;
    }

    private static AskPopupCtrl AskBox(World world, Transform parent)
    {
        var (go, frame) = PopupShell(world, parent, "AskPopup");
        var text = Label(world, frame, "", 56, new Vector2(0, 60), new Vector2(700, 200), TextAnchor.MiddleCenter);
        // Centres at -170 and 170 with a width of 300 put the inner edges at -20 and 20, a gap of
        // 40 between the buttons.
        var yes = MakeButton(world, frame, "YesBtn", "Yes", new Vector2(-170, -150), new Vector2(300, 120));
        var no = MakeButton(world, frame, "NoBtn", "No", new Vector2(170, -150), new Vector2(300, 120));
        var box = go.AddComponent(new AskPopupCtrl
        {
            text = text, okBtn = yes, closeBtn = no,
            appearType = PopupCtrl.AppearType.MaskUpY, disappearType = PopupCtrl.DisappearType.ToLeft,
        });
        // Added to the same object as the popup and starts disabled; the controller holds the
        // reference to it.
        box.backKeyLockCtrl = go.AddComponent(new BackKeyLockCtrl { Enabled = false });
        go.SetActive(false);
        return box;
    }

    // A full-screen backdrop that takes every touch, with the window "Frame" in its middle.
    private static (GameObject popup, Transform frame) PopupShell(World world, Transform parent, string name)
    {
        var go = world.CreateUi(name, parent);
        // Anchors at opposite corners with a zero `SizeDelta` make the backdrop exactly as large
        // as its parent, whatever the screen size.
        go.Rect().SetAnchors(Vector2.Zero, Vector2.One);
        go.Rect().SizeDelta = Vector2.Zero;
        // Fully transparent, yet still an image that can be hit, which is how the backdrop catches
        // touches meant for the canvas below.
        go.AddComponent(new Image { Color = Color.Clear });
        var frame = Panel(world, go.Transform, "Frame", Vector2.Zero, new Vector2(860, 560), Paper);
        return (go, frame.Transform);
    }

    private static GameObject Panel(World world, Transform parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var go = world.CreateUi(name, parent);
        go.Rect().SizeDelta = size;
        go.Rect().AnchoredPosition = pos;
        go.AddComponent(new Image { Color = color });
        return go;
    }

    private static Button MakeButton(World world, Transform parent, string name, string caption, Vector2 pos, Vector2 size)
    {
        var go = Panel(world, parent, name, pos, size, Leaf);
        // The caption gets the button's own size, so it is centred over the whole face; white
        // replaces the Ink that `Label` sets.
        Label(world, go.Transform, caption, 52, Vector2.Zero, size, TextAnchor.MiddleCenter).Color = Color.White;
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Names every object "Text", so callers that need to find or tell apart a label rename it
    /// afterwards, as the list rows do.
    /// </summary>
    private static Text Label(World world, Transform parent, string value, float fontSize, Vector2 pos, Vector2 size, TextAnchor alignment)
    {
        var go = world.CreateUi("Text", parent);
        go.Rect().SizeDelta = size;
        go.Rect().AnchoredPosition = pos;
        var text = go.AddComponent(new Text { Value = value, FontSize = fontSize, Alignment = alignment, Color = Ink });
        go.AddComponent(new Outline { EffectColor = Color.White.WithAlpha(0.5f), EffectDistance = new Vector2(2, -2) });
        return text;
    }
}
