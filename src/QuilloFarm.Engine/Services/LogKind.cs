namespace QuilloFarm.Engine.Services;

/// <summary>The kind of a log message.</summary>
public enum LogKind
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}
