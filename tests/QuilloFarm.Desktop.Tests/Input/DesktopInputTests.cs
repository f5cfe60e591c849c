/*
 * Feeds mouse, keyboard and focus states to DesktopInput and reads the resulting touches and back
 * key from the world's input. Frame passes the state held at that moment, while QueuedFrame passes
 * timed device events, so presses shorter than a frame can be tested. Both step the input first
 * and then run one world frame, which makes the new state readable. The input keeps its state
 * between frames, so the order of calls within a test matters.
 */
using System.Numerics;
using QuilloFarm.Desktop.Input;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Tests.Input;

public class DesktopInputTests
{
    private readonly World _world = new();
    private readonly DesktopInput _input = new();
    /// <summary>
    /// The picture is 270 × 480 window pixels and maps to 1080 × 1920 units, a factor of 4, with y
    /// counted upwards. Window (400, 240) becomes ((400 - 265) × 4, (480 - 240) × 4) = (540, 960).
    /// </summary>
    private readonly FrameLayout _layout = FrameLayout.For(800, 480); // frame drawn at x 265–535

    /// <summary>
    /// Returns the single touch of the frame, or null when the count is anything but one.
    /// </summary>
    private Touch? Frame(float x, float y, bool left, bool escape = false, bool focus = true)
    {
        _input.Step(new Vector2(x, y), left, escape, focus, _layout, _world.Input);
        _world.RunFrame(1.0 / 60);
        return _world.Input.TouchCount == 1 ? _world.Input.GetTouch(0) : null;
    }

    [Fact]
    public void The_left_button_is_one_finger_through_every_phase()
    {
        Assert.Null(Frame(400, 240, left: false));
        var began = Frame(400, 240, left: true);
        Assert.Equal(TouchPhase.Began, began?.Phase);
        Assert.Equal(new Vector2(540, 960), began?.Position);
        Assert.Equal(TouchPhase.Stationary, Frame(400, 240, left: true)?.Phase);
        var moved = Frame(400, 120, left: true);
        Assert.Equal(TouchPhase.Moved, moved?.Phase);
        Assert.Equal(new Vector2(540, 1440), moved?.Position);
        // Released elsewhere: the ending touch is still counted, at the release point.
        var ended = Frame(265, 480, left: false);
        Assert.Equal(TouchPhase.Ended, ended?.Phase);
        Assert.Equal(Vector2.Zero, ended?.Position);
        Assert.Null(Frame(265, 480, left: false));
    }

    [Fact]
    public void A_press_on_a_bar_is_no_touch_but_a_drag_onto_the_bar_keeps_the_finger_clamped()
    {
        // x 100 is left of the picture's edge at 265, so the press begins on the bar.
        Assert.Null(Frame(100, 240, left: true));
        Assert.Null(Frame(400, 240, left: true)); // the button was already down when it reached the frame
        // Letting go first is what allows the next press to count as a new touch.
        Frame(400, 240, left: false);

        Assert.Equal(TouchPhase.Began, Frame(400, 240, left: true)?.Phase);
        var dragged = Frame(50, 240, left: true);
        Assert.Equal(TouchPhase.Moved, dragged?.Phase);
        // The pointer is at x 50, outside the picture, so x is clamped to 0 while y stays 960.
        Assert.Equal(new Vector2(0, 960), dragged?.Position);
    }

    [Fact]
    public void Losing_focus_lifts_the_finger_where_it_last_was()
    {
        Frame(400, 240, left: true);
        // The pointer has moved to (700, 10) and the button is still down, but without focus both
        // are ignored and the touch ends at its last position.
        var ended = Frame(700, 10, left: true, focus: false);
        Assert.Equal(TouchPhase.Ended, ended?.Phase);
        Assert.Equal(new Vector2(540, 960), ended?.Position);
        Assert.Null(Frame(400, 240, left: true, focus: false));
    }

    [Fact]
    public void Escape_is_the_back_key_once_per_press()
    {
        var downs = new List<bool>();
        foreach (var held in new[] { false, true, true, true, false, true })
        {
            Frame(400, 240, left: false, escape: held);
            downs.Add(_world.Input.BackKeyDown);
        }
        // The key counts when it goes down, not while it is held; the release in the fifth frame
        // makes the sixth a new press.
        Assert.Equal([false, true, false, false, false, true], downs);
    }

    [Fact]
    public void Escape_without_focus_is_ignored()
    {
        Frame(400, 240, left: false, escape: true, focus: false);
        Assert.False(_world.Input.BackKeyDown);
    }

    /// <summary>
    /// Queues the events and then steps once, so all of them arrive within the same frame. Called
    /// without events it runs a frame in which leftovers from earlier ones can come through.
    /// </summary>
    private Touch? QueuedFrame(params DeviceEvent[] events)
    {
        foreach (var e in events) _input.Enqueue(e);
        _input.Step(new Vector2(400, 240), hasFocus: true, _layout, _world.Input);
        _world.RunFrame(1.0 / 60);
        return _world.Input.TouchCount == 1 ? _world.Input.GetTouch(0) : null;
    }

    private static DeviceEvent Down(float x, float y) => new(DeviceEventKind.ButtonDown, new Vector2(x, y));
    private static DeviceEvent Up(float x, float y) => new(DeviceEventKind.ButtonUp, new Vector2(x, y));

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_is_seen_once_over_two_frames()
    {
        var began = QueuedFrame(Down(300, 240), Up(300, 240));
        Assert.Equal(TouchPhase.Began, began?.Phase);
        // No new event is queued here: the release was held back a frame, so the game sees a Began
        // and an Ended rather than losing the click.
        var ended = QueuedFrame();
        Assert.Equal(TouchPhase.Ended, ended?.Phase);
        Assert.Equal(began?.Position, ended?.Position);
        Assert.Null(QueuedFrame());
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_are_two_touches_in_order()
    {
        var phases = new List<(TouchPhase?, Vector2?)>
        {
            // Four events in one frame spread over four frames, one phase in each. The clicks are
            // at window x 300 and 500, so the two Began positions must differ.
            Capture(QueuedFrame(Down(300, 240), Up(300, 240), Down(500, 240), Up(500, 240))),
            Capture(QueuedFrame()),
            Capture(QueuedFrame()),
            Capture(QueuedFrame()),
        };
        Assert.Equal(TouchPhase.Began, phases[0].Item1);
        Assert.Equal(TouchPhase.Ended, phases[1].Item1);
        Assert.Equal(TouchPhase.Began, phases[2].Item1);
        Assert.NotEqual(phases[0].Item2, phases[2].Item2);
        Assert.Equal(TouchPhase.Ended, phases[3].Item1);
        Assert.Null(QueuedFrame());

        static (TouchPhase?, Vector2?) Capture(Touch? t) => (t?.Phase, t?.Position);
    }

    [Fact]
    public void An_escape_tap_shorter_than_a_frame_is_one_back_key_and_two_taps_are_two()
    {
        var downs = new List<bool>();
        QueuedFrame(new DeviceEvent(DeviceEventKind.EscapeDown), new DeviceEvent(DeviceEventKind.EscapeUp));
        downs.Add(_world.Input.BackKeyDown);
        QueuedFrame();
        downs.Add(_world.Input.BackKeyDown);
        // Two taps in one frame give the back key in this frame and the next, with no empty frame
        // between them; the fifth reading shows that nothing is left over.
        QueuedFrame(new DeviceEvent(DeviceEventKind.EscapeDown), new DeviceEvent(DeviceEventKind.EscapeUp),
            new DeviceEvent(DeviceEventKind.EscapeDown), new DeviceEvent(DeviceEventKind.EscapeUp));
        downs.Add(_world.Input.BackKeyDown);
        QueuedFrame();
        downs.Add(_world.Input.BackKeyDown);
        QueuedFrame();
        downs.Add(_world.Input.BackKeyDown);
        Assert.Equal([true, false, true, true, false], downs);
    }

    [Fact]
    public void Queued_events_from_before_focus_was_lost_are_dropped()
    {
        _input.Enqueue(Down(300, 240));
        // Stepping without focus empties the queue, so the press doesn't surface once focus
        // returns.
        _input.Step(new Vector2(300, 240), hasFocus: false, _layout, _world.Input);
        _world.RunFrame(1.0 / 60);
        Assert.Null(QueuedFrame());
    }

    /// <summary>
    /// Carriage return becomes a line feed and backspace passes through, while tab, escape and
    /// delete type nothing, shown by null.
    /// </summary>
    [Theory]
    [InlineData('a', "a")]
    [InlineData('한', "한")]
    [InlineData(' ', " ")]
    [InlineData('\b', "\b")]
    [InlineData('\r', "\n")]
    [InlineData('\t', null)]
    [InlineData('\u001b', null)]
    [InlineData('\u007f', null)]
    public void Window_text_input_types_characters_backspace_and_enter(char c, string? typed) => Assert.Equal(typed, DesktopInput.Typed(c));
}
