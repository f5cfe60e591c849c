namespace QuilloFarm.Engine.Services;

/// <summary>Receives every message written to an <see cref="ILog"/>.</summary>
/// <param name="message">The message; for exceptions "TypeName: message".</param>
/// <param name="stackTrace">Where it was written (errors and assertions) or thrown (exceptions); "" otherwise.</param>
/// <param name="kind">The kind of message.</param>
public delegate void LogListener(string message, string stackTrace, LogKind kind);
