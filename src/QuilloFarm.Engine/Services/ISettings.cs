namespace QuilloFarm.Engine.Services;

/// <summary>
/// Stored key-value settings holding int, float and text values.
/// </summary>
/// <remarks>
/// Each key holds one value of one kind; setting a key replaces both value and kind. Reading a key of another
/// kind gives the caller's default, with one exception: an int key read with <see cref="GetFloat"/> gives the
/// int converted to float. A float is never truncated to an int and numbers are never turned into text.
/// Changes live in memory until <see cref="Save"/>.
/// </remarks>
public interface ISettings
{
    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float (or int, converted) under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Whether <paramref name="key"/> holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes the current values durable. A failed save leaves the last saved values in place.</summary>
    void Save();
}
