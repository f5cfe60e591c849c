namespace QuilloFarm.Engine.Services;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticKind
{
    /// <summary>A light tick, as when a value changes by one step.</summary>
    Selection,

    /// <summary>The pattern that signals a refused action.</summary>
    Failure,
}
