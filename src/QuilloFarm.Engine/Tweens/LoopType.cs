namespace QuilloFarm.Engine;

/// <summary>How a looping tween starts its next leg.</summary>
public enum LoopType
{
    /// <summary>Every leg runs start → end; the value jumps back to the start between legs.</summary>
    Restart,
    /// <summary>Legs alternate start → end and end → start (back and forth); the way back mirrors the way out in time.</summary>
    Yoyo,
}
