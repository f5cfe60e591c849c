namespace QuilloFarm.Server.Storage;

/// <summary>
/// The active rankings' entries in rank order, written beside the database at a clean stop so the next start reads
/// one file instead of a million rows. It counts only while the database names its id: a start clears the name
/// before its first write, so after a crash or any other writer the rankings load from the database again.
/// </summary>
static class RankSnapshot
{
    const int Magic = 0x51465253; // "QFRS"
    const int Version = 1;

    public static void Write(string path, string id, IEnumerable<(string Uuid, IReadOnlyList<RankEntryRecord> Entries)> rankings)
    {
        var temp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, create))
        using (var w = new BinaryWriter(new BufferedStream(f, 1 << 16)))
        {
            var list = rankings.ToList();
            w.Write(Magic);
            w.Write(Version);
            w.Write(id);
            w.Write(list.Count);
            foreach (var (uuid, entries) in list)
            {
                w.Write(uuid);
                w.Write(entries.Count);
                foreach (var e in entries)
                {
                    w.Write(e.GamerInDate);
                    w.Write(e.Score);
                    w.Write(e.ReachedAt);
                    w.Write(e.RankInfo);
                }
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The rankings of the snapshot with this id, or null when the file is missing, another or unreadable.</summary>
    public static Dictionary<string, List<RankEntryRecord>>? Read(string path, string id)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var r = new BinaryReader(f);
            if (r.ReadInt32() != Magic || r.ReadInt32() != Version || r.ReadString() != id) return null;
            var rankings = new Dictionary<string, List<RankEntryRecord>>(StringComparer.Ordinal);
            for (var n = r.ReadInt32(); n > 0; n--)
            {
                var uuid = r.ReadString();
                var count = r.ReadInt32();
                var entries = new List<RankEntryRecord>(count);
                for (var i = 0; i < count; i++)
                {
                    var gamer = r.ReadString();
                    var score = r.ReadInt64();
                    var reachedAt = r.ReadInt64();
                    entries.Add(new RankEntryRecord(gamer, score, r.ReadString(), reachedAt));
                }
                rankings[uuid] = entries;
            }
            return rankings;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
