namespace QuilloFarm.Engine;

/// <summary>
/// A call made when a clip reaches <see cref="Frame"/> (an index, or <see cref="AnimationClip.Frames"/>.Count for
/// "at the end"): the method named <see cref="Function"/> on the animated object's components, with the string or int
/// argument if the method takes one.
/// </summary>
public readonly record struct AnimationEvent(int Frame, string Function, string? Text = null, int Number = 0);
