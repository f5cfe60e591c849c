/*
 * Stores a set of sounds as one zlib-compressed file and reads it back. Load is the way in: it
 * tries Read, and when the file is missing or unreadable it calls the caller's synthesizer and
 * passes the result to Write. Read and Write must agree on the order and type of each field, since
 * the format carries no field names. Failing to write costs time at the next start but does not
 * fail the load.
 */
using System.IO.Compression;
using System.Text;

namespace QuilloFarm.Art.Sound;

/// <summary>
/// Keeps the synthesized sounds in one file of the cache folder, named by the synthesizer's build, so later starts
/// read them instead of synthesizing again. A damaged file is logged and replaced.
/// </summary>
public sealed class SoundCache(string folder)
{
    /// <summary>
    /// The first string in the stream, by which Read tells a sound cache from other data.
    /// </summary>
    private const string Magic = "QFSND1";

    public string FilePath { get; } = Path.Combine(folder, $"sounds-{CodeId.Value}.bin");

    // The synthesizer's build by content, as for the atlases: the build id changes with every commit, and each update
    // then synthesized every sound again on its first start.
    private static readonly Lazy<string> CodeId = new(() => Atlases.ArtCodeId.OfArt.ToLowerInvariant());

    /// <summary>The cached sounds, or the freshly synthesized ones (then written for next time).</summary>
    public (IReadOnlyDictionary<string, SoundClip> Sounds, bool FromCache) Load(Func<IReadOnlyDictionary<string, SoundClip>> synthesize, Action<string> log)
    {
        if (File.Exists(FilePath))
        {
            // ArgumentException is caught as well because SoundClip's constructor throws it for a
            // bad rate, channel count or sample length, which damaged data can produce.
            try
            {
                return (Read(), true);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException)
            {
                log($"Sound cache '{FilePath}' is unreadable ({e.Message}); synthesizing the sounds again.");
            }
        }
        var sounds = synthesize();
        // Write logs file errors itself, so the new sounds are returned even when they could not
        // be stored.
        Write(sounds, log);
        return (sounds, false);
    }

    private IReadOnlyDictionary<string, SoundClip> Read()
    {
        using var file = File.OpenRead(FilePath);
        using var zip = new ZLibStream(file, CompressionMode.Decompress);
        using var r = new BinaryReader(zip, Encoding.UTF8);
        if (r.ReadString() != Magic) throw new InvalidDataException("not a sound cache");
        var count = r.ReadInt32();
        // Counts and lengths are checked before use, so damaged data cannot ask for a huge
        // allocation.
        if (count is < 0 or > 1000) throw new InvalidDataException($"{count} sounds");
        var sounds = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString();
            var rate = r.ReadInt32();
            var channels = r.ReadInt32();
            var loop = r.ReadBoolean();
            var length = r.ReadInt32();
            if (length is < 0 or > 50_000_000) throw new InvalidDataException($"sound '{name}' has {length} samples");
            var samples = new short[length];
            // The samples are read as raw memory, matching Write. ReadExactly throws
            // EndOfStreamException when the data is short, which Load treats as a damaged file.
            r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            sounds[name] = new SoundClip(name, samples, rate, channels, loop);
        }
        // Reading must end exactly here; leftover bytes mean the counts and the content disagree.
        if (zip.ReadByte() != -1) throw new InvalidDataException("data after the last sound");
        return sounds;
    }

    private void Write(IReadOnlyDictionary<string, SoundClip> sounds, Action<string> log)
    {
        // The random part keeps two writers from sharing a temporary file.
        var temp = $"{FilePath}.tmp-{Guid.NewGuid():N}";
        try
        {
            // The writer, the compressor and the file are closed in that order at the end of this
            // block. The compressor must finish its stream before the move.
            using (var file = File.Create(temp))
            using (var zip = new ZLibStream(file, CompressionLevel.Fastest))
            using (var w = new BinaryWriter(zip, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(sounds.Count);
                foreach (var s in sounds.Values)
                {
                    w.Write(s.Name);
                    w.Write(s.SampleRate);
                    w.Write(s.Channels);
                    w.Write(s.Loop);
                    w.Write(s.Samples.Length);
                    w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.Samples.AsSpan()));
                }
            }
            // Moving the finished file means that a half-written one never stands under the final
            // name.
            File.Move(temp, FilePath, overwrite: true);
            // The trailing star in the pattern also matches leftover temporary files, besides the
            // caches of other builds.
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(FilePath)!, "sounds-*.bin*"))
                if (!string.Equals(old, FilePath, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Sound cache could not be written to '{FilePath}' ({e.Message}); the sounds are synthesized at every start.");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}
