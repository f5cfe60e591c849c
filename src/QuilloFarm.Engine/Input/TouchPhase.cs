/*
 * Names a touch's stage in one frame, from press to release.
 */
namespace QuilloFarm.Engine;

/// <summary>
/// Stationary needs exactly zero movement; Ended lasts one frame.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }
