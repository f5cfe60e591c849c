using System.Text.Json;

namespace QuilloFarm.Game.Online;

/// <summary>
/// A parameter set of a row write: column name to value, each a string, a 32-bit integer or a double. Adding a
/// column that is held replaces its value.
/// </summary>
public sealed class Param
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public Param Add(string column, string value)
    {
        _values[column] = value;
        return this;
    }

    public Param Add(string column, int value)
    {
        _values[column] = value;
        return this;
    }

    public Param Add(string column, double value)
    {
        _values[column] = value;
        return this;
    }

    public bool ContainsKey(string column) => _values.ContainsKey(column);

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public object this[string column] => _values[column];

    public Param Copy()
    {
        var p = new Param();
        foreach (var (k, v) in _values) p._values[k] = v;
        return p;
    }

    /// <summary>Writes the set as a JSON object: strings as strings, numbers as numbers.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (column, value) in _values)
        {
            switch (value)
            {
                case string s: writer.WriteString(column, s); break;
                case int i: writer.WriteNumber(column, i); break;
                case double d: writer.WriteNumber(column, d); break;
            }
        }
        writer.WriteEndObject();
    }
}
