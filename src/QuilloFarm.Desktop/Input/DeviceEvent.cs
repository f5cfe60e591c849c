using System.Numerics;

namespace QuilloFarm.Desktop.Input;

/// <summary>What a device event did: the left button or the Escape key going down or up.</summary>
public enum DeviceEventKind
{
    ButtonDown,
    ButtonUp,
    EscapeDown,
    EscapeUp,
}

/// <summary>One device event as the window reported it; <see cref="Position"/> is in window pixels from the top-left.</summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, Vector2 Position = default);
