/*
 * Builds the answers for table rows and ranking entries, with numbers sent as text in the
 * invariant culture so that the server's locale cannot change them. Row and Entry make nodes that
 * Rows wraps, while EntryRowBytes writes the one-entry answer directly. Entry and EntryRowBytes
 * describe the same row, so a change to one has to be made in the other.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Answers in the service's typed-cell form: {"S": text} for strings, {"N": text} for numbers.</summary>
public static class TypedCells
{
    public static JsonObject S(string text) => new() { ["S"] = text };
    public static JsonObject N(long n) => new() { ["N"] = n.ToString(CultureInfo.InvariantCulture) };

    public static JsonObject Row(PlayerRow row)
    {
        var o = new JsonObject { ["inDate"] = S(row.InDate) };
        foreach (var (name, value) in row.Values)
            o[name] = value.Kind == ColumnKind.Text ? S(value.WireText) : new JsonObject { ["N"] = value.WireText };
        return o;
    }

    public static JsonObject Entry(RankedEntry e) => new()
    {
        ["gamerInDate"] = S(e.GamerInDate),
        ["rank"] = N(e.Rank),
        ["score"] = N(e.Score),
        ["RankInfo"] = S(e.RankInfo),
    };

    public static JsonObject Rows(IEnumerable<JsonObject> rows) => new() { ["rows"] = new JsonArray(rows.ToArray<JsonNode>()) };

    static readonly JsonWriterOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The bytes of <c>Rows([Entry(e)])</c> as the server's JSON options write them, written straight without
    /// building the node tree first: own rank is the most frequent read.
    /// </summary>
    public static byte[] EntryRowBytes(RankedEntry e)
    {
        // A starting size only, as the buffer grows when needed. One UTF-16 unit takes at most
        // three UTF-8 bytes, so 100 characters of RankInfo and a 24-character GamerInDate reserve
        // 160 + 24 + 300 = 484.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(160 + e.GamerInDate.Length + e.RankInfo.Length * 3);
        // Disposing the writer flushes it; the buffer must not be read before this block ends.
        using (var w = new Utf8JsonWriter(buffer, Relaxed))
        {
            w.WriteStartObject();
            w.WriteStartArray("rows");
            w.WriteStartObject();
            // Names, kinds and order follow Entry.
            Cell(w, "gamerInDate", "S", e.GamerInDate);
            Cell(w, "rank", "N", e.Rank.ToString(CultureInfo.InvariantCulture));
            Cell(w, "score", "N", e.Score.ToString(CultureInfo.InvariantCulture));
            Cell(w, "RankInfo", "S", e.RankInfo);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    static void Cell(Utf8JsonWriter w, string name, string kind, string text)
    {
        w.WriteStartObject(name);
        w.WriteString(kind, text);
        w.WriteEndObject();
    }
}
