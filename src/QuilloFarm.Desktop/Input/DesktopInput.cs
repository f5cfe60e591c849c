using System.Collections.Concurrent;
using System.Numerics;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the game's touch and back key: the left button is the one finger (a press must
/// start on the frame, not on a bar; once down it follows the mouse anywhere, clamped to the frame), Escape going down
/// is the back key. Losing focus lifts the finger.
/// Presses and releases are queued as the window reports them, between frames, so a click or a tap shorter than a
/// frame still counts: the world sees at most one change of the finger and one back key per frame, and what happened
/// after it waits for the next frame.
/// </summary>
public sealed class DesktopInput
{
    private const int FingerId = 0;
    private readonly ConcurrentQueue<DeviceEvent> _incoming = new();
    private readonly Queue<DeviceEvent> _pending = new();
    private bool _down;
    private bool _polledButton;
    private bool _polledEscape;
    private Vector2 _last;

    public bool IsTouching => _down;

    /// <summary>Queues an event for the next frame; safe from any thread.</summary>
    public void Enqueue(DeviceEvent e) => _incoming.Enqueue(e);

    /// <summary>
    /// Feeds one frame's polled device state to <paramref name="input"/>, for a window that reports no events: only
    /// changes since the last frame are seen.
    /// </summary>
    public void Step(Vector2 mouse, bool leftButton, bool escape, bool hasFocus, FrameLayout layout, InputState input)
    {
        leftButton &= hasFocus;
        escape &= hasFocus;
        if (leftButton != _polledButton) Enqueue(new DeviceEvent(leftButton ? DeviceEventKind.ButtonDown : DeviceEventKind.ButtonUp, mouse));
        if (escape != _polledEscape) Enqueue(new DeviceEvent(escape ? DeviceEventKind.EscapeDown : DeviceEventKind.EscapeUp));
        _polledButton = leftButton;
        _polledEscape = escape;
        Step(mouse, hasFocus, layout, input);
    }

    /// <summary>Feeds the queued events and the mouse position of this frame to <paramref name="input"/>.</summary>
    public void Step(Vector2 mouse, bool hasFocus, FrameLayout layout, InputState input)
    {
        while (_incoming.TryDequeue(out var e)) _pending.Enqueue(e);
        if (!hasFocus)
        {
            _pending.Clear();
            if (!_down) return;
            _down = false;
            input.SetPointer(new PointerSample(FingerId, _last, false));
            return;
        }

        var fingerChanged = false;
        var backPressed = false;
        while (_pending.TryPeek(out var e))
        {
            var isFingerChange = e.Kind switch
            {
                DeviceEventKind.ButtonDown => !_down && layout.Contains(e.Position),
                DeviceEventKind.ButtonUp => _down,
                _ => false,
            };
            // A second change (or a second back key) would overwrite the first before the world sees it.
            if ((isFingerChange && fingerChanged) || (e.Kind == DeviceEventKind.EscapeDown && backPressed)) break;
            _pending.Dequeue();
            if (e.Kind == DeviceEventKind.EscapeDown)
            {
                input.PressBackKey();
                backPressed = true;
            }
            if (!isFingerChange) continue;
            fingerChanged = true;
            _down = e.Kind == DeviceEventKind.ButtonDown;
            _last = layout.WindowToFrame(e.Position);
            input.SetPointer(new PointerSample(FingerId, _last, _down));
        }
        if (_down && !fingerChanged && _pending.Count == 0)
        {
            _last = layout.WindowToFrame(mouse);
            input.SetPointer(new PointerSample(FingerId, _last, true));
        }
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
