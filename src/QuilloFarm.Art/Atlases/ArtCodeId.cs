using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// A hash of an assembly's code and data that leaves out what a rebuild of the same sources changes: the build id, the
/// time stamp, the checksum and the debug directory (which points at symbols that name the commit).
/// </summary>
public static class ArtCodeId
{
    public static string Of(Assembly assembly) =>
        string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)
            ? assembly.ManifestModule.ModuleVersionId.ToString()
            : Of(File.ReadAllBytes(assembly.Location));

    /// <summary>The id of an assembly image; <paramref name="image"/> is changed on the way.</summary>
    public static string Of(byte[] image)
    {
        var cleared = new List<(int Offset, int Length)>();
        using (var pe = new PEReader(new MemoryStream(image, writable: false), PEStreamOptions.PrefetchEntireImage))
        {
            var headers = pe.PEHeaders;
            cleared.Add((headers.CoffHeaderStartOffset + 4, 4)); // time stamp
            cleared.Add((headers.PEHeaderStartOffset + 64, 4)); // checksum
            foreach (var entry in pe.ReadDebugDirectory()) cleared.Add((entry.DataPointer, entry.DataSize));
            if (headers.PEHeader is { DebugTableDirectory: { Size: > 0 } debug } && headers.TryGetDirectoryOffset(debug, out var at))
                cleared.Add((at, debug.Size));
            var metadata = headers.MetadataStartOffset;
            var reader = pe.GetMetadataReader();
            // The build id is the first (and only) entry of the GUID heap.
            cleared.Add((metadata + reader.GetHeapMetadataOffset(HeapIndex.Guid), reader.GetHeapSize(HeapIndex.Guid)));
        }
        foreach (var (offset, length) in cleared) Clear(image, offset, length);
        return Convert.ToHexString(SHA256.HashData(image))[..16];
    }

    private static void Clear(byte[] image, int offset, int length)
    {
        if (offset < 0 || length <= 0 || offset + length > image.Length) return;
        Array.Clear(image, offset, length);
    }
}
