namespace QuilloFarm.Engine.Services;

/// <summary>
/// Settings kept in memory only; <see cref="Save"/> does nothing. The base of <see cref="FileSettings"/>.
/// </summary>
public class MemorySettings : ISettings
{
    // Values are boxed int, float or string; the runtime type is the value's kind.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key) is int value ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Find(key) switch
    {
        float value => value,
        int value => value,
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") =>
        Find(key) is string value ? value : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public bool HasKey(string key) => Find(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    public virtual void Save()
    {
    }

    /// <summary>The stored values (boxed int, float or string) in no particular order.</summary>
    protected IEnumerable<KeyValuePair<string, object>> Entries => _values;

    /// <summary>Replaces every value with <paramref name="values"/>, which must hold only int, float or string.</summary>
    protected void ReplaceAll(IEnumerable<KeyValuePair<string, object>> values)
    {
        _values.Clear();
        foreach (var (key, value) in values)
            Put(key, value);
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetValueOrDefault(key);
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is not (int or float or string))
            throw new ArgumentException($"Setting '{key}' must be an int, float or string, not {value.GetType().Name}.", nameof(value));
        _values[key] = value;
    }
}
