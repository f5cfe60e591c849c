/*
 * Tells a running tween from a completed or killed one.
 */
namespace QuilloFarm.Engine;

internal enum TweenState
{
    /// <summary>
    /// Zero, so the default value.
    /// </summary>
    Running,
    Completed,
    Killed,
}
