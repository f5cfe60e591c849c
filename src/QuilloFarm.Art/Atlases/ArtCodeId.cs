using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// A hash of an assembly's code and data that leaves out what a rebuild of the same sources changes: the build id, the
/// time stamp, the checksum and the debug directory (which points at symbols that name the commit).
/// </summary>
/// <remarks>
/// The few headers it needs are read here rather than with the framework's metadata reader, which (with the collections
/// it needs) stayed mapped for the life of the game for this one look at every start.
/// </remarks>
public static class ArtCodeId
{
    private const int DebugDirectory = 6;
    private const int CliHeader = 14;

    private static readonly Lazy<string> ArtId = new(() => Of(typeof(ArtCodeId).Assembly));

    /// <summary>The art assembly's own id, read once: the atlases and the sounds both key their caches by it.</summary>
    public static string OfArt => ArtId.Value;

    public static string Of(Assembly assembly) =>
        string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)
            ? assembly.ManifestModule.ModuleVersionId.ToString()
            : Of(File.ReadAllBytes(assembly.Location));

    /// <summary>The id of an assembly image; <paramref name="image"/> is changed on the way.</summary>
    /// <exception cref="BadImageFormatException">The image is not a managed assembly whose headers lie inside it.</exception>
    public static string Of(byte[] image)
    {
        foreach (var (offset, length) in RebuildRanges(image)) Clear(image, offset, length);
        return Convert.ToHexString(SHA256.HashData(image))[..16];
    }

    /// <summary>The ranges of <paramref name="image"/> a rebuild of the same sources changes.</summary>
    public static List<(int Offset, int Length)> RebuildRanges(ReadOnlySpan<byte> image)
    {
        var pe = I32(image, 0x3C);
        if (U32(image, pe) != 0x00004550) throw new BadImageFormatException("no PE signature");
        var coff = pe + 4;
        int sections = U16(image, coff + 2), optionalSize = U16(image, coff + 16);
        var optional = coff + 20;
        var directories = U16(image, optional) switch
        {
            0x10B => optional + 96,
            0x20B => optional + 112,
            var magic => throw new BadImageFormatException($"optional header magic {magic:X}"),
        };
        var sectionTable = optional + optionalSize;
        var cleared = new List<(int, int)> { (coff + 4, 4), (optional + 64, 4) }; // time stamp, checksum

        var (debugRva, debugSize) = (I32(image, directories + DebugDirectory * 8), I32(image, directories + DebugDirectory * 8 + 4));
        if (debugSize > 0)
        {
            var table = FileOffset(image, sectionTable, sections, debugRva);
            // Each entry: characteristics, time stamp, version (2 + 2), type, data size, data address, data pointer.
            for (var entry = table; entry + 28 <= table + debugSize; entry += 28)
                cleared.Add((I32(image, entry + 24), I32(image, entry + 16)));
            cleared.Add((table, debugSize));
        }

        var cli = FileOffset(image, sectionTable, sections, I32(image, directories + CliHeader * 8));
        var metadata = FileOffset(image, sectionTable, sections, I32(image, cli + 8));
        if (U32(image, metadata) != 0x424A5342) throw new BadImageFormatException("no metadata signature");
        var at = metadata + 16 + I32(image, metadata + 12); // past the version string
        var streams = U16(image, at + 2);
        at += 4;
        for (var i = 0; i < streams; i++)
        {
            int offset = I32(image, at), size = I32(image, at + 4);
            var name = at + 8;
            var end = name;
            while (image[Check(image, end, 1)] != 0) end++;
            // The build id is the first (and only) entry of the GUID heap.
            if (image[name..end].SequenceEqual("#GUID"u8)) cleared.Add((metadata + offset, size));
            at = name + ((end - name + 1 + 3) & ~3);
        }
        return cleared;
    }

    // Where the section holding relative address rva lies in the file.
    private static int FileOffset(ReadOnlySpan<byte> image, int sectionTable, int sections, int rva)
    {
        for (var i = 0; i < sections; i++)
        {
            var s = sectionTable + i * 40;
            int size = Math.Max(I32(image, s + 8), I32(image, s + 16)), address = I32(image, s + 12);
            if (rva >= address && rva < address + size) return rva - address + I32(image, s + 20);
        }
        throw new BadImageFormatException($"address {rva:X} is in no section");
    }

    private static int Check(ReadOnlySpan<byte> image, int at, int length) =>
        at >= 0 && at + length <= image.Length ? at : throw new BadImageFormatException($"a header at {at} lies outside the image");

    private static int I32(ReadOnlySpan<byte> image, int at) => BinaryPrimitives.ReadInt32LittleEndian(image[Check(image, at, 4)..]);
    private static uint U32(ReadOnlySpan<byte> image, int at) => BinaryPrimitives.ReadUInt32LittleEndian(image[Check(image, at, 4)..]);
    private static int U16(ReadOnlySpan<byte> image, int at) => BinaryPrimitives.ReadUInt16LittleEndian(image[Check(image, at, 2)..]);

    private static void Clear(byte[] image, int offset, int length)
    {
        if (offset < 0 || length <= 0 || offset + length > image.Length) return;
        Array.Clear(image, offset, length);
    }
}
