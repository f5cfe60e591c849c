namespace QuilloFarm.Engine.Services;

/// <summary>One message kept by a <see cref="RecordingLog"/>.</summary>
public sealed record LogEntry(string Message, string StackTrace, LogKind Kind);
