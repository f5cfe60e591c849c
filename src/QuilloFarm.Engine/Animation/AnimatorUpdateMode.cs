namespace QuilloFarm.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes the animator.</summary>
    Normal,
    /// <summary>Real time, whatever the time scale (popups that animate while the game is paused).</summary>
    UnscaledTime,
}
