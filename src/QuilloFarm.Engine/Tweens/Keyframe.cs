namespace QuilloFarm.Engine;

/// <summary>
/// One key of an <see cref="EaseCurve"/>: the curve passes through (<paramref name="Time"/>, <paramref name="Value"/>)
/// arriving with slope <paramref name="InTangent"/> and leaving with slope <paramref name="OutTangent"/> (value per time).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
