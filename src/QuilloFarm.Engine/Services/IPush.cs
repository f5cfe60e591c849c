namespace QuilloFarm.Engine.Services;

/// <summary>The remote push-messaging client.</summary>
public interface IPush
{
    /// <summary>Raised when the client gets a registration token (the token is a secret: never log it).</summary>
    event Action<string>? TokenReceived;

    /// <summary>Raised with the sender of each message received.</summary>
    event Action<string>? MessageReceived;

    /// <summary>
    /// Checks, and where it can fixes, what the client needs, then calls <paramref name="completed"/> with
    /// (success, status text). The only platform callback that may arrive off the main thread.
    /// </summary>
    void CheckReady(Action<bool, string> completed);

    /// <summary>Subscribes to a topic; asynchronous, not awaited.</summary>
    void Subscribe(string topic);

    /// <summary>Leaves a topic; asynchronous, not awaited.</summary>
    void Unsubscribe(string topic);
}
