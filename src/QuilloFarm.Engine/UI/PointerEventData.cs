using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>What the event system knows about one pointer (finger) while it is down. Handlers read it; positions are screen pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    internal readonly List<GameObject> hovered = new();
    internal bool isReleased;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public GameObject? CurrentRaycast { get; internal set; }

    /// <summary>The canvas of <see cref="CurrentRaycast"/>.</summary>
    public Canvas? CurrentCanvas { get; internal set; }

    /// <summary>The object the pointer is over (same as <see cref="CurrentRaycast"/> once enter/exit ran).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null once a drag elsewhere took over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The raycast target that was pressed, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drags of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Lifting now still counts as a click on <see cref="PointerPress"/>.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag handler may clear this at potential-drag time to start dragging on the first move.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Every object (the entered one and its parents) the pointer is over, deepest first.</summary>
    public IReadOnlyList<GameObject> Hovered => hovered;

    /// <summary>The world point under the pointer on <paramref name="canvas"/>'s plane.</summary>
    public Vector3 WorldPosition(Canvas canvas) => canvas.ScreenToWorld(Position);
}
