namespace QuilloFarm.Engine.Headless;

/// <summary>One sound started, by the effect player (<paramref name="IsEffect"/>) or an ordinary player.</summary>
public sealed record AudioPlay(string Clip, float Volume, bool Loop, bool IsEffect);
