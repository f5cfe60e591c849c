namespace QuilloFarm.Engine.Services;

/// <summary>A store for secrets such as account passwords, kept apart from the ordinary settings.</summary>
public interface ISecureStore
{
    /// <summary>The secret stored under <paramref name="name"/>, or null when there is none.</summary>
    string? Get(string name);

    /// <summary>Stores <paramref name="secret"/> under <paramref name="name"/> and makes it durable at once.</summary>
    void Set(string name, string secret);

    /// <summary>Removes the secret under <paramref name="name"/>; nothing happens when there is none.</summary>
    void Remove(string name);
}
