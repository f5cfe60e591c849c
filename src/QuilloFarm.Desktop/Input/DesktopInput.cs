using System.Numerics;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the game's touch and back key: the left button is the one finger (a press must
/// start on the frame, not on a bar; once down it follows the mouse anywhere, clamped to the frame), Escape going down
/// is the back key. Losing focus lifts the finger.
/// </summary>
public sealed class DesktopInput
{
    private const int FingerId = 0;
    private bool _down;
    private bool _escapeWasDown;
    private bool _buttonWasDown;
    private Vector2 _last;

    public bool IsTouching => _down;

    /// <summary>Feeds one frame's device state to <paramref name="input"/>; positions are window pixels from the top-left.</summary>
    public void Step(Vector2 mouse, bool leftButton, bool escape, bool hasFocus, FrameLayout layout, InputState input)
    {
        leftButton &= hasFocus;
        var pressed = leftButton && !_buttonWasDown;
        _buttonWasDown = leftButton;
        if (!_down && pressed && layout.Contains(mouse))
        {
            _down = true;
            _last = layout.WindowToFrame(mouse);
            input.SetPointer(new PointerSample(FingerId, _last, true));
        }
        else if (_down && leftButton)
        {
            _last = layout.WindowToFrame(mouse);
            input.SetPointer(new PointerSample(FingerId, _last, true));
        }
        else if (_down)
        {
            _down = false;
            if (hasFocus) _last = layout.WindowToFrame(mouse);
            input.SetPointer(new PointerSample(FingerId, _last, false));
        }

        var escapeDown = escape && hasFocus;
        if (escapeDown && !_escapeWasDown) input.PressBackKey();
        _escapeWasDown = escapeDown;
    }

    /// <summary>
    /// What a character of the window's text input types into the focused input field: itself when printable,
    /// Backspace and Enter (which the window reports as control characters) as the field's erase and end-of-edit,
    /// nothing for other keys (Escape is the back key, Tab has no field to move to).
    /// </summary>
    public static string? Typed(char c) => c switch
    {
        '\b' => "\b",
        '\r' or '\n' => "\n",
        _ when char.IsControl(c) => null,
        _ => c.ToString(),
    };
}
