using System.Buffers.Binary;
using System.Text;
using QuilloFarm.Server.Storage;
using StackExchange.Redis;

namespace QuilloFarm.Server.Ranking;

/// <summary>
/// One ranking's order in Redis, shared by every node. All members of the sorted set have score 0, so Redis orders
/// them by their bytes; each member encodes the whole rank key (score descending, then the earlier time reached, then
/// the player key by ordinal), so ZRANK is the rank exactly as <see cref="RankKey"/> orders it, for any 64-bit score.
/// A hash maps each player to its member, another to its "RankInfo".
/// </summary>
public sealed class RedisRankingIndex : IRankingIndex
{
    readonly IDatabase _db;
    readonly RedisKey _order, _members, _infos;

    RedisRankingIndex(IDatabase db, string prefix, string uuid)
    {
        _db = db;
        _order = prefix + "rank:" + uuid;
        _members = prefix + "rank-member:" + uuid;
        _infos = prefix + "rank-info:" + uuid;
    }

    /// <summary>
    /// The ranking's index, loaded from <paramref name="entriesInOrder"/> once across all nodes: the first node to
    /// take the load lock fills it, the others wait until it is marked ready. No thread is held while Redis answers:
    /// under load, with the pool short of threads, blocking calls here timed out. Every await resumes on the thread
    /// pool, never on the connection's reader, since the entries are read from the store synchronously in between.
    /// </summary>
    public static async Task<RedisRankingIndex> OpenAsync(IDatabase db, string prefix, string uuid, Func<IEnumerable<RankEntryRecord>> entriesInOrder)
    {
        var index = new RedisRankingIndex(db, prefix, uuid);
        RedisKey ready = prefix + "rank-ready:" + uuid, loading = prefix + "rank-loading:" + uuid;
        var token = Guid.NewGuid().ToString("N");
        while (!await db.KeyExistsAsync(ready).ConfigureAwait(ConfigureAwaitOptions.ForceYielding))
        {
            if (await db.StringSetAsync(loading, token, TimeSpan.FromMinutes(5), When.NotExists).ConfigureAwait(ConfigureAwaitOptions.ForceYielding))
            {
                try
                {
                    await index.LoadAsync(entriesInOrder());
                    await db.StringSetAsync(ready, "1").ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
                }
                finally
                {
                    await db.ScriptEvaluateAsync("if redis.call('GET', KEYS[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end", [loading], [token])
                        .ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
                }
            }
            else await Task.Delay(50);
        }
        return index;
    }

    async Task LoadAsync(IEnumerable<RankEntryRecord> entries)
    {
        const int Chunk = 2000;
        var batch = new List<RankEntryRecord>(Chunk);
        foreach (var e in entries)
        {
            batch.Add(e);
            if (batch.Count == Chunk) await LoadChunkAsync(batch);
        }
        if (batch.Count > 0) await LoadChunkAsync(batch);
    }

    // Set only where no entry is held yet: one applied meanwhile by a node is newer than the stored one read here.
    const string LoadScript = """
        for i = 1, #ARGV, 3 do
          if redis.call('HSETNX', KEYS[2], ARGV[i], ARGV[i + 1]) == 1 then
            redis.call('ZADD', KEYS[1], 0, ARGV[i + 1])
            redis.call('HSET', KEYS[3], ARGV[i], ARGV[i + 2])
          end
        end
        """;

    async Task LoadChunkAsync(List<RankEntryRecord> batch)
    {
        var args = new RedisValue[batch.Count * 3];
        for (var i = 0; i < batch.Count; i++)
        {
            args[i * 3] = batch[i].GamerInDate;
            args[i * 3 + 1] = Member(batch[i].Score, batch[i].ReachedAt, batch[i].GamerInDate);
            args[i * 3 + 2] = batch[i].RankInfo;
        }
        batch.Clear();
        await _db.ScriptEvaluateAsync(LoadScript, [_order, _members, _infos], args).ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
    }

    /// <summary>The member bytes of a rank key: lower bytes rank first.</summary>
    public static byte[] Member(long score, long reachedAt, string gamerInDate)
    {
        var player = Encoding.UTF8.GetBytes(gamerInDate);
        var m = new byte[16 + player.Length];
        // Sign bit flipped: signed order becomes unsigned byte order; the score is inverted to rank higher first.
        BinaryPrimitives.WriteUInt64BigEndian(m, ~((ulong)score ^ 0x8000_0000_0000_0000UL));
        BinaryPrimitives.WriteUInt64BigEndian(m.AsSpan(8), (ulong)reachedAt ^ 0x8000_0000_0000_0000UL);
        player.CopyTo(m, 16);
        return m;
    }

    static (long Score, long ReachedAt, string Player) Decode(byte[] m) =>
        ((long)(~BinaryPrimitives.ReadUInt64BigEndian(m) ^ 0x8000_0000_0000_0000UL),
         (long)(BinaryPrimitives.ReadUInt64BigEndian(m.AsSpan(8)) ^ 0x8000_0000_0000_0000UL),
         Encoding.UTF8.GetString(m, 16, m.Length - 16));

    public async ValueTask<int> CountAsync() => (int)await _db.SortedSetLengthAsync(_order);

    public async ValueTask<RankEntryRecord?> EntryAsync(string gamerInDate)
    {
        // Both asked at once: one wait.
        var member = _db.HashGetAsync(_members, gamerInDate);
        var info = _db.HashGetAsync(_infos, gamerInDate);
        return EntryOf(gamerInDate, [await member, await info]);
    }

    /// <summary>Where the player's entry is held, for another script to read it in its own call (see <see cref="EntryOf"/>).</summary>
    public (RedisKey Hash, RedisValue Field)[] EntryFields(string gamerInDate) => [(_members, gamerInDate), (_infos, gamerInDate)];

    /// <summary>The entry read from <see cref="EntryFields"/>, in their order; null when the player has none.</summary>
    public static RankEntryRecord? EntryOf(string gamerInDate, RedisValue[] fields)
    {
        if (fields.Length != 2 || fields[0].IsNull) return null;
        var (score, reached, _) = Decode(fields[0]!);
        return new RankEntryRecord(gamerInDate, score, fields[1].ToString(), reached);
    }

    const string FindScript = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return false end
        return { redis.call('ZRANK', KEYS[1], m), m, redis.call('HGET', KEYS[3], ARGV[1]) or '' }
        """;

    public async ValueTask<RankedEntry?> FindAsync(string gamerInDate)
    {
        var got = await _db.ScriptEvaluateAsync(FindScript, [_order, _members, _infos], [gamerInDate]);
        if (got.IsNull) return null;
        return Found(got, gamerInDate);
    }

    private static RankedEntry Found(RedisResult got, string gamerInDate)
    {
        var parts = (RedisResult[])got!;
        var (score, _, _) = Decode((byte[])parts[1]!);
        return new RankedEntry((int)(long)parts[0] + 1, gamerInDate, score, (string?)parts[2] ?? "");
    }

    // The find, unless the caller's session is marked revoked (KEYS[4]): then -1 and nothing read.
    const string FindUnlessMarkedScript = "if redis.call('EXISTS', KEYS[4]) == 1 then return -1 end\n" + FindScript;

    /// <summary><see cref="FindAsync"/> and whether <paramref name="mark"/> is set, in one call; nothing found when it is.</summary>
    public async ValueTask<(bool Marked, RankedEntry? Entry)> FindUnlessMarkedAsync(string gamerInDate, RedisKey mark)
    {
        var got = await _db.ScriptEvaluateAsync(FindUnlessMarkedScript, [_order, _members, _infos, mark], [gamerInDate]);
        if (got.IsNull) return (false, null);
        if (got.Resp2Type == ResultType.Integer) return (true, null);
        return (false, Found(got, gamerInDate));
    }

    public async ValueTask<List<RankedEntry>> PageAsync(int offset, int limit)
    {
        var members = await _db.SortedSetRangeByRankAsync(_order, offset, offset + limit - 1);
        var decoded = members.Select(m => Decode(m!)).ToList();
        var infos = decoded.Count == 0 ? [] : await _db.HashGetAsync(_infos, decoded.Select(d => (RedisValue)d.Player).ToArray());
        var page = new List<RankedEntry>(decoded.Count);
        for (var i = 0; i < decoded.Count; i++) page.Add(new RankedEntry(offset + i + 1, decoded[i].Player, decoded[i].Score, infos[i].ToString()));
        return page;
    }

    // The player's member is replaced unless the one held ranks before the new one (lower bytes first): the store's
    // entries only rise, so an older answer applied late never lowers the one held. One script, so two nodes
    // applying at once never leave a player twice in the order. Bytes are compared one by one, not with Lua's
    // string order, which follows the server's locale.
    const string ApplyScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        local new = ARGV[2]
        if old then
          local n = math.min(#old, #new)
          for i = 1, n do
            local x, y = string.byte(old, i), string.byte(new, i)
            if x ~= y then
              if x < y then return 0 end
              break
            end
            if i == n and #old < #new then return 0 end
          end
          redis.call('ZREM', KEYS[1], old)
        end
        redis.call('ZADD', KEYS[1], 0, new)
        redis.call('HSET', KEYS[2], ARGV[1], new)
        redis.call('HSET', KEYS[3], ARGV[1], ARGV[3])
        return 1
        """;

    public async ValueTask ApplyAsync(RankEntryRecord entry) =>
        await _db.ScriptEvaluateAsync(ApplyScript, [_order, _members, _infos],
            [entry.GamerInDate, Member(entry.Score, entry.ReachedAt, entry.GamerInDate), entry.RankInfo]);

    const string RemoveScript = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if m then
          redis.call('ZREM', KEYS[1], m)
          redis.call('HDEL', KEYS[2], ARGV[1])
          redis.call('HDEL', KEYS[3], ARGV[1])
        end
        return 0
        """;

    public async ValueTask RemoveAsync(string gamerInDate) => await _db.ScriptEvaluateAsync(RemoveScript, [_order, _members, _infos], [gamerInDate]);
}
