using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// A secure store opened on a worker thread while the window opens (reading and decrypting its file, or probing the
/// keyring, takes a noticeable moment); the first use waits for it, which at start-up comes well after it is open.
/// </summary>
public sealed class OpeningSecureStore(Task<ISecureStore> opening) : ISecureStore
{
    private ISecureStore Store => opening.GetAwaiter().GetResult();

    public string? Get(string name) => Store.Get(name);

    public void Set(string name, string secret) => Store.Set(name, secret);

    public void Remove(string name) => Store.Remove(name);
}
