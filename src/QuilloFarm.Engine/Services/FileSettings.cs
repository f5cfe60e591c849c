using System.Globalization;
using System.Text.Json;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// Settings stored as one JSON file. <see cref="Save"/> replaces the file atomically, so a crash or a full disk
/// during a save leaves the previous file whole. A file that cannot be read is moved aside as
/// "name.corrupt-&lt;UTC timestamp&gt;", reported to the log, and the settings start empty.
/// </summary>
/// <remarks>
/// Nothing reaches the disk before <see cref="Save"/>; hosts save when the app pauses and when it quits.
/// A failed save is logged as an error rather than thrown: the in-memory values stay and the next save retries.
/// </remarks>
public sealed class FileSettings : MemorySettings
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "settings.json";

    private const int FormatVersion = 1;
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string TextKind = "text";

    private readonly ILog _log;

    // Set when an existing file could be neither read nor moved aside: saving would destroy it unseen.
    private bool _saveBlocked;

    /// <summary>Opens (or starts) the settings file <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public FileSettings(string folder, ILog log, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        Load();
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Test seam: wraps the stream the next saves write through.</summary>
    internal Func<Stream, Stream>? WrapSaveStream { get; set; }

    public override void Save()
    {
        if (_saveBlocked)
        {
            _log.Error($"Settings not saved: the existing file {FilePath} could not be read.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(), WrapSaveStream);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemError(e))
        {
            _log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemError(e))
        {
            var moved = AtomicFile.MoveAside(FilePath, DateTime.UtcNow);
            _saveBlocked = moved is null;
            _log.Error($"Settings could not be read from {FilePath} ({e.Message}); "
                + (moved is null ? "saving is disabled to keep it" : $"moved to {moved}") + "; starting empty.");
            return;
        }

        try
        {
            ReplaceAll(Parse(bytes));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            var aside = AtomicFile.MoveAside(FilePath, DateTime.UtcNow);
            _log.Warning($"Settings file {FilePath} is unreadable ({e.Message}); "
                + (aside is null ? "it could not be moved aside" : $"moved to {aside}") + "; starting empty.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, value) in Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber(IntKind, i);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumber(FloatKind, f);
                        break;
                    case float f:
                        // JSON has no NaN or infinity; they travel as their invariant names.
                        json.WriteString(FloatKind, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        json.WriteString(TextKind, s);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static List<KeyValuePair<string, object>> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version) || version != FormatVersion)
            throw new FormatException($"format is not {FormatVersion}");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"values\" is not an object");

        var result = new List<KeyValuePair<string, object>>();
        foreach (var entry in values.EnumerateObject())
            result.Add(new(entry.Name, ParseValue(entry)));
        return result;
    }

    private static object ParseValue(JsonProperty entry)
    {
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object || body.GetPropertyCount() != 1)
            throw new FormatException($"setting '{entry.Name}' is not an object with one kind");
        var typed = body.EnumerateObject().First();
        var value = typed.Value;
        object? parsed = typed.Name switch
        {
            IntKind when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            FloatKind when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) => f,
            FloatKind when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            TextKind when value.ValueKind == JsonValueKind.String => value.GetString(),
            _ => null,
        };
        return parsed ?? throw new FormatException($"setting '{entry.Name}' has an invalid {typed.Name} value {value.GetRawText()}");
    }
}
