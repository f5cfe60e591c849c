using System.Text.Json;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Push;

/// <summary>One message of a push topic.</summary>
public sealed record TopicMessage(long Id, string Text, string PostedBy, DateTimeOffset PostedAt);

/// <summary>
/// The push topics' messages, kept in the store's operator state: per topic the latest <see cref="Kept"/>
/// messages, numbered across all topics. Posts from this process are serialised; the operator command of another
/// process may post at the same time, which at worst reuses a number the games then see once.
/// </summary>
public sealed class TopicBoard(IGameStore store)
{
    public static readonly string[] Topics = ["kr", "en", "cn"];
    public const int MaxLength = 1000;
    public const int Kept = 50;

    const string LastIdKey = "push.lastId";
    static readonly SemaphoreSlim Posting = new(1, 1);

    static string Key(string topic) => "push.topic." + topic;

    /// <summary>Stores a message; null when the topic is not one of <see cref="Topics"/> or the text is not 1 to 1,000 characters.</summary>
    public async Task<long?> PostAsync(string topic, string? message, string postedBy, DateTimeOffset now)
    {
        var text = message?.Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
        if (!Topics.Contains(topic) || text is null || text.Length is 0 or > MaxLength) return null;
        await Posting.WaitAsync();
        try
        {
            var id = (long.TryParse(store.GetState(LastIdKey), out var last) ? last : 0) + 1;
            var kept = Read(topic).TakeLast(Kept - 1).Append(new TopicMessage(id, text, postedBy, now)).ToList();
            await store.SetStateAsync(new Dictionary<string, string>
            {
                [LastIdKey] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [Key(topic)] = JsonSerializer.Serialize(kept),
            });
            return id;
        }
        finally
        {
            Posting.Release();
        }
    }

    /// <summary>The kept messages of a topic, oldest first; none for an unknown topic or unreadable state.</summary>
    public IReadOnlyList<TopicMessage> Read(string topic)
    {
        if (!Topics.Contains(topic) || store.GetState(Key(topic)) is not { } json) return [];
        try
        {
            return JsonSerializer.Deserialize<List<TopicMessage>>(json) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    public long LatestId(string topic) => Read(topic) is [.., var m] ? m.Id : 0;
}
