/*
 * Draws the state of a FormWebView and passes the player's presses back to it. Awake builds the
 * window and bar once and subscribes to the view's Changed event; each event then runs Rebuild,
 * which replaces the page area with new labels, inputs and buttons. LateUpdate polls the view for
 * visibility and for which bar buttons work. A press of a form's button collects that form's typed
 * texts from the shared input list and hands them to the view, whose next Changed event starts the
 * cycle again.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The in-game web view's panel on the desktop: a full-screen window with a navigation bar (the request's title and
/// colour, back, forward and close), the page's text, and each form's inputs as native input fields with its
/// button. Password inputs show dots. It follows <see cref="view"/>: shown while a page is open, rebuilt whenever
/// one loads. Put it on an object of a canvas that stays active.
/// </summary>
public sealed class WebViewPanelCtrl : Component
{
    private const float BarHeight = 150;
    /// <summary>
    /// Layout coordinates run from 0 at the left edge to this width, so Width / 2 = 540 is the
    /// middle, and y falls below 0 going down from the top.
    /// </summary>
    private const float Width = 1080;
    private static readonly Color Ink = Color.FromBytes(40, 40, 40);

    /// <summary>The web view it shows; set before the object wakes.</summary>
    public FormWebView view = null!;

    private GameObject _window = null!;
    private Image _bar = null!;
    private Text _title = null!;
    private Button _back = null!;
    private Button _forward = null!;
    private GameObject _content = null!;
    /// <summary>
    /// Holds the shown inputs of all forms in one list; the form index tells apart equal field
    /// names in different forms.
    /// </summary>
    private readonly List<(int Form, string Name, InputField Input)> _inputs = [];
    private readonly List<Button> _submits = [];

    /// <summary>The inputs the page's forms show, by form and field name (tests and the host's keyboard focus).</summary>
    public IReadOnlyList<(int Form, string Name, InputField Input)> inputs => _inputs;

    /// <summary>Each form's button, in form order.</summary>
    public IReadOnlyList<Button> submits => _submits;

    public Text titleText => _title;
    public Image navigationBar => _bar;
    public Button backBtn => _back;
    public Button forwardBtn => _forward;

    public bool isShown => _window.ActiveSelf;

    /// <summary>
    /// Needs view to be set, since it subscribes to it here. The empty page object gives the first
    /// Rebuild something to destroy, and the window starts inactive until LateUpdate finds the view
    /// open.
    /// </summary>
    protected override void Awake()
    {
        _window = World.CreateUi("WebViewWindow", Transform);
        Stretch(_window.Rect());
        _window.AddComponent(new Image { Color = Color.White });

        var bar = World.CreateUi("NavigationBar", _window.Transform);
        bar.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Rect().Pivot = new Vector2(0.5f, 1);
        bar.Rect().SizeDelta = new Vector2(0, BarHeight);
        _bar = bar.AddComponent(new Image { Color = Color.Black });
        _back = BarButton(bar.Transform, "BackBtn", "<", 90, () => view.Back());
        _forward = BarButton(bar.Transform, "ForwardBtn", ">", 230, () => view.Forward());
        BarButton(bar.Transform, "CloseBtn", "X", Width - 90, () => view.Close());
        _title = Label(bar.Transform, "", 60, new Vector2(Width / 2, -BarHeight / 2), new Vector2(560, BarHeight), TextAnchor.MiddleCenter);
        _title.Color = Color.White;
        _title.Rect().SetAnchors(new Vector2(0, 1));

        _content = World.CreateUi("Page", _window.Transform);
        _window.SetActive(false);
        view.Changed += Rebuild;
    }

    protected override void OnDestroy()
    {
        // Unsubscribing keeps a longer-lived view from holding on to this panel and calling
        // Rebuild on destroyed objects.
        if (view != null) view.Changed -= Rebuild;
    }

    /// <summary>
    /// Visibility is polled because the view raises no Changed event when it opens or closes. This
    /// is also why the component must sit outside the window it switches off: it has to keep
    /// running to show the window again.
    /// </summary>
    protected override void LateUpdate()
    {
        var open = view.IsOpen;
        if (_window.ActiveSelf != open) _window.SetActive(open);
        if (!open) return;
        _back.Interactable = view.CanGoBack && !view.IsLoading;
        _forward.Interactable = view.CanGoForward && !view.IsLoading;
    }

    private void Rebuild()
    {
        if (view.Current is not { } request) return;
        _title.Value = request.Options.Title;
        _bar.Color = ParseColor(request.Options.NavigationBarColor) ?? Color.Black;
        // The old page's objects go together with their list entries, so that Submit cannot read
        // an input that no longer exists.
        World.DestroyImmediate(_content);
        _inputs.Clear();
        _submits.Clear();
        _content = World.CreateUi("Page", _window.Transform);
        Stretch(_content.Rect());
        // Page is still null when the first load failed; the player then sees the bar, with its
        // close button, above an empty area.
        if (view.Page is not { } page) return;

        // y is the top of the next free row. It starts at -190, so the first line is placed at
        // -230 and the second at -320. A field takes 190 in all, 70 for its label and 120 for its
        // input, and a button takes 170.
        var y = -BarHeight - 40;
        foreach (var line in page.Lines)
        {
            Label(_content.Transform, line, 48, new Vector2(Width / 2, y - 40), new Vector2(Width - 120, 80), TextAnchor.MiddleLeft).Rect().SetAnchors(new Vector2(0, 1));
            y -= 90;
        }
        for (var f = 0; f < page.Forms.Count; f++)
        {
            var form = page.Forms[f];
            foreach (var field in form.Fields.Where(x => x.IsShown))
            {
                Label(_content.Transform, field.Label.Length > 0 ? field.Label : field.Name, 40, new Vector2(Width / 2, y - 30), new Vector2(Width - 120, 60),
                    TextAnchor.MiddleLeft).Rect().SetAnchors(new Vector2(0, 1));
                y -= 70;
                _inputs.Add((f, field.Name, Input(field, new Vector2(Width / 2, y - 50))));
                y -= 120;
            }
            // The handler needs its own copy: a for loop's variable is shared by its lambdas, so
            // after the loop each button would submit index Forms.Count, which no form has.
            var index = f;
            var submit = Box(_content.Transform, "SubmitBtn", new Vector2(Width / 2, y - 60), new Vector2(500, 110), Color.FromBytes(111, 176, 92));
            Label(submit.Transform, form.SubmitLabel, 48, Vector2.Zero, new Vector2(500, 110), TextAnchor.MiddleCenter).Color = Color.White;
            var button = submit.AddComponent<Button>();
            button.OnClick.AddListener(() => Submit(index));
            _submits.Add(button);
            y -= 170;
        }
    }

    /// <summary>
    /// Does nothing while a request is on its way, so a second press cannot send the form twice.
    /// Hidden fields are not in the list; the view adds them with the values from the page.
    /// </summary>
    private void Submit(int form)
    {
        if (view.IsLoading) return;
        view.Submit(form, _inputs.Where(i => i.Form == form).ToDictionary(i => i.Name, i => i.Input.Text));
    }

    private InputField Input(WebFormField field, Vector2 position)
    {
        var box = Box(_content.Transform, "Input_" + field.Name, position, new Vector2(Width - 120, 100), Color.FromBytes(240, 240, 240));
        var shown = Label(box.Transform, "", 44, Vector2.Zero, new Vector2(Width - 160, 100), TextAnchor.MiddleLeft);
        var input = box.AddComponent(new InputField());
        // For a password, the label is not bound to the input and receives only one dot per
        // character, while input.Text keeps what was typed for Submit. A value the page supplied
        // for a password is dropped, so an untouched field is sent empty.
        if (field.Type == "password")
            input.OnValueChanged.AddListener(v => shown.Value = new string('•', v.Length));
        else
            input.TextComponent = shown;
        input.Text = field.Type == "password" ? "" : field.Value;
        return input;
    }

    private Button BarButton(Transform parent, string name, string caption, float x, Action onClick)
    {
        var go = Box(parent, name, new Vector2(x, -BarHeight / 2), new Vector2(120, 110), Color.FromBytes(60, 60, 60));
        Label(go.Transform, caption, 56, Vector2.Zero, new Vector2(120, 110), TextAnchor.MiddleCenter).Color = Color.White;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Places a coloured rectangle relative to its parent's top-left corner, which is why callers
    /// pass negative y values.
    /// </summary>
    private GameObject Box(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = World.CreateUi(name, parent);
        go.Rect().SetAnchors(new Vector2(0, 1));
        go.Rect().SizeDelta = size;
        go.Rect().AnchoredPosition = position;
        go.AddComponent(new Image { Color = color });
        return go;
    }

    /// <summary>
    /// Leaves the anchors as created; callers that place a label in page or bar coordinates move
    /// them to the top-left corner themselves, while captions inside a box pass a zero position.
    /// </summary>
    private Text Label(Transform parent, string value, float size, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var go = World.CreateUi("Text", parent);
        go.Rect().SizeDelta = box;
        go.Rect().AnchoredPosition = position;
        return go.AddComponent(new Text { Value = value, FontSize = size, Alignment = alignment, Color = Ink });
    }

    private static void Stretch(RectTransform rt)
    {
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Accepts only "#" and six hex digits: "#3366CC" gives 51, 102, 204, each cast to byte keeping
    /// the lowest eight bits. Null, a colour name or a short form such as "#fff" gives null, and
    /// the bar turns black.
    /// </summary>
    private static Color? ParseColor(string? html) =>
        html is { Length: 7 } && html[0] == '#' && int.TryParse(html.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb)
            ? Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
            : null;
}
