using System.Numerics;
using QuilloFarm.Desktop.Input;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Tests.Input;

public class DesktopInputTests
{
    private readonly World _world = new();
    private readonly DesktopInput _input = new();
    private readonly FrameLayout _layout = FrameLayout.For(800, 480); // frame drawn at x 265–535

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
        Assert.Null(Frame(100, 240, left: true));
        Assert.Null(Frame(400, 240, left: true)); // the button was already down when it reached the frame
        Frame(400, 240, left: false);

        Assert.Equal(TouchPhase.Began, Frame(400, 240, left: true)?.Phase);
        var dragged = Frame(50, 240, left: true);
        Assert.Equal(TouchPhase.Moved, dragged?.Phase);
        Assert.Equal(new Vector2(0, 960), dragged?.Position);
    }

    [Fact]
    public void Losing_focus_lifts_the_finger_where_it_last_was()
    {
        Frame(400, 240, left: true);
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
        Assert.Equal([false, true, false, false, false, true], downs);
    }

    [Fact]
    public void Escape_without_focus_is_ignored()
    {
        Frame(400, 240, left: false, escape: true, focus: false);
        Assert.False(_world.Input.BackKeyDown);
    }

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
