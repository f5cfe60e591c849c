namespace QuilloFarm.Engine;

/// <summary>A named int or float an animator's transitions read; every animator starts with <see cref="DefaultValue"/>.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
