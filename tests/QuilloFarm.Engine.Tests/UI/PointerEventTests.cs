/*
 * Drives the UI with simulated presses, moves, releases and typing, and checks which handlers run
 * and in what order. The tests build controls through UiWorld, turn a UI position into a screen
 * pixel with ScreenOf, feed it to the headless host, and compare what the listeners recorded. Two
 * of them take their list from ScrollViewTests to see who receives a drag when a control sits
 * inside a scroll view.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_tap_runs_click_listeners_in_order_and_invoke_runs_them_whatever_the_state()
    {
        var ui = new UiWorld();
        var button = ui.Button("ok", Vector2.Zero, new Vector2(200, 100));
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));
        var at = ui.ScreenOf(button.GameObject);

        ui.Host.Tap(at);
        Assert.Equal(["first", "second"], log);

        // A disabled button ignores the tap, but Invoke does not look at the state and runs both
        // listeners, taking the log from 2 entries to 4.
        button.Interactable = false;
        Assert.Equal(Selectable.DisabledTint, ((Graphic)button.TargetGraphic!).StateTint);
        ui.Host.Tap(at);
        Assert.Equal(2, log.Count);
        button.OnClick.Invoke();
        Assert.Equal(4, log.Count);

        // The listeners go before the button is enabled again, so the last tap reaches a working
        // button with nothing to run.
        button.OnClick.RemoveAllListeners();
        button.Interactable = true;
        ui.Host.Tap(at);
        Assert.Equal(4, log.Count);
    }

    /// <summary>
    /// The button is 200 wide and pressed at its centre, so its edge is 100 pixels away at this
    /// screen size: 5 stays on it, 400 leaves it. The press ends either way; only the click depends
    /// on the place.
    /// </summary>
    [Theory]
    // press on the button, move by (dx, dy) screen pixels, release: clicked?
    [InlineData(0, 0, true)]
    [InlineData(5, 0, true)]       // a small slip is still a tap
    [InlineData(400, 0, false)]    // released off the button
    public void A_click_needs_the_release_over_the_pressed_button(float dx, float dy, bool clicked)
    {
        var ui = new UiWorld();
        var button = ui.Button("ok", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = ui.ScreenOf(button.GameObject);
        ui.Host.Press(at);
        Assert.True(button.IsPressed);
        ui.Host.Move(at + new Vector2(dx, dy)).Release();
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_ends_the_press_on_a_button_inside_it_without_a_click()
    {
        var ui = new UiWorld();
        var (scroll, content) = ScrollViewTests.MakeList(ui, rows: 10);
        var button = content.GetChild(1).GameObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        button.GameObject.AddComponent(new UpProbe(() => log.Add("up")));
        var at = ui.ScreenOf(button.GameObject);

        // Thirty pixels exceed the drag threshold, so the scroll view takes the pointer and the
        // button gets its up event now, before the release.
        ui.Host.Press(at).Move(at + new Vector2(0, 30));
        Assert.Equal(["up"], log);
        Assert.True(scroll.IsDragging);
        // The pointer is back over the button, yet the release adds neither a click nor a second
        // up, because the press ended when the drag was taken.
        ui.Host.Move(at).Release();
        Assert.Equal(["up"], log);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>
    /// Passes the up event to a callback, which a click listener could not reveal.
    /// </summary>
    private sealed class UpProbe(Action onUp) : Component, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => onUp();
    }

    [Fact]
    public void A_pointer_trigger_keeps_the_drag_so_a_sweep_does_not_scroll_its_list()
    {
        var ui = new UiWorld();
        var (scroll, content) = ScrollViewTests.MakeList(ui, rows: 10);
        var cell = content.GetChild(1).GameObject;
        var drags = 0;
        // The trigger handles Drag and sits nearer to the pressed object than the scroll view, so
        // the drag goes to it. Both moves count, including the one that crosses the threshold.
        cell.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Drag, _ => drags++);
        var at = ui.ScreenOf(cell);
        ui.Host.Press(at).Move(at + new Vector2(0, 30)).Move(at + new Vector2(0, 60)).Release();
        Assert.Equal(2, drags);
        Assert.False(scroll.IsDragging);
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Enter_and_exit_fire_while_a_press_that_began_elsewhere_is_dragged_over()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        var cells = new List<GameObject>();
        // The cells are 150 wide with centres at -200, 0 and 200, which leaves 50-unit gaps; the
        // point at -100 lies in the first gap.
        for (var i = 0; i < 3; i++)
        {
            var cell = ui.Image($"c{i}", new Vector2(-200 + 200 * i, 0), new Vector2(150, 150)).GameObject;
            var et = cell.AddComponent<PointerEventTrigger>();
            // Cutting the first seven letters, "Pointer", leaves Down, Up, Enter or Exit for the
            // log.
            foreach (var kind in new[] { PointerEventKind.PointerDown, PointerEventKind.PointerUp, PointerEventKind.PointerEnter, PointerEventKind.PointerExit })
                et.Add(kind, _ => log.Add($"{cell.Name}.{kind.ToString()[7..]}"));
            cells.Add(cell);
        }
        var gap = ui.ScreenOf(cells[0], new Vector2(100, 0));

        ui.Host.Sweep(ui.ScreenOf(cells[0]), gap, ui.ScreenOf(cells[1]), ui.ScreenOf(cells[2]));

        // Up goes to c0, which took the press, although the pointer is over c2. The release also
        // ends the hover, so c2 gets its exit last.
        Assert.Equal(["c0.Enter", "c0.Down", "c0.Exit", "c1.Enter", "c1.Exit", "c2.Enter", "c0.Up", "c2.Exit"], log);
    }

    [Fact]
    public void Enter_and_exit_go_to_the_parents_that_the_pointer_leaves_or_reaches()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        GameObject Node(string name, Vector2 pos, Vector2 size, Transform? parent = null)
        {
            var go = ui.Image(name, pos, size, parent).GameObject;
            var et = go.AddComponent<PointerEventTrigger>();
            et.Add(PointerEventKind.PointerEnter, _ => log.Add(name + "+"));
            et.Add(PointerEventKind.PointerExit, _ => log.Add(name + "-"));
            return go;
        }
        var list = Node("list", Vector2.Zero, new Vector2(600, 300));
        var a = Node("a", new Vector2(-150, 0), new Vector2(100, 100), list.Transform);
        var b = Node("b", new Vector2(150, 0), new Vector2(100, 100), list.Transform);

        ui.Host.Press(ui.ScreenOf(a));
        Assert.Equal(["a+", "list+"], log);
        log.Clear();
        // The list contains both a and b, so moving between them neither leaves nor re-enters it.
        ui.Host.Move(ui.ScreenOf(b));
        Assert.Equal(["a-", "b+"], log);
        log.Clear();
        // 400 units from the centre is beyond the list's half height of 150. The child is left
        // before its parent, and the release adds no further exit.
        ui.Host.Move(ui.ScreenOf(list, new Vector2(0, 400))).Release();
        Assert.Equal(["b-", "list-"], log);
    }

    [Fact]
    public void Slider_follows_presses_and_drags_along_its_track()
    {
        var ui = new UiWorld();
        var track = ui.Image("slider", Vector2.Zero, new Vector2(400, 40));
        var fill = ui.World.CreateUi("fill", track.Transform).Rect();
        // Anchored to the left edge with no width of its own, the fill depends on the slider for
        // its size: 0.75 × 400 = 300.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.SizeDelta = Vector2.Zero;
        var slider = track.GameObject.AddComponent(new Slider { FillRect = fill });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The value is the distance from the left end over the track width: (200 + 100) / 400 =
        // 0.75, later (200 - 100) / 400 = 0.25. At -900 the quotient is negative and the value is
        // held at 0.
        ui.Host.Press(ui.ScreenOf(track.GameObject, new Vector2(100, 0)));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(300, fill.Size.X, 2);
        ui.Host.Move(ui.ScreenOf(track.GameObject, new Vector2(-100, 0)))
            .Move(ui.ScreenOf(track.GameObject, new Vector2(-900, 0))).Release();
        Assert.Equal([0.75f, 0.25f, 0f], values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Input_field_takes_typed_text_while_focused_and_ends_the_edit_on_a_tap_elsewhere()
    {
        var ui = new UiWorld();
        var box = ui.Image("field", Vector2.Zero, new Vector2(400, 80));
        var label = ui.Rect("label", Vector2.Zero, new Vector2(400, 80), box.Transform).AddComponent<Text>();
        var field = box.GameObject.AddComponent(new InputField { TextComponent = label });
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Text typed before the tap is dropped for lack of focus. The \b deletes the c before it,
        // so "ab" and "c\bd" give "abd".
        ui.Host.Type("ignored").Tap(ui.ScreenOf(box.GameObject)).Type("ab").Type("c\bd");
        Assert.Equal("abd", field.Text);
        Assert.Equal("abd", label.Value);
        Assert.True(field.IsFocused);

        // This point is outside the 400×80 field at the screen centre, so the tap ends the edit,
        // reported once with the final text, and the x is dropped.
        ui.Host.Tap(new Vector2(50, 50)).Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal("abd", field.Text);
        Assert.Equal(["abd"], ended);
    }
}
