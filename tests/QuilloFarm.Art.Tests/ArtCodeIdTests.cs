/*
 * Tests that an id computed from an assembly's bytes ignores what a mere rebuild changes and
 * notices a change of the code. The tests take this project's own compiled assemblies and others
 * as samples, alter bytes in copies, and compare the ranges ArtCodeId leaves out with those found
 * by PEReader. Damaged images must end in BadImageFormatException.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using QuilloFarm.Art.Atlases;

namespace QuilloFarm.Art.Tests;

public sealed class ArtCodeIdTests
{
    /// <summary>
    /// Read once and shared by the tests, so a test that changes bytes works on a clone.
    /// </summary>
    private static readonly byte[] Image = File.ReadAllBytes(typeof(ArtCodeId).Assembly.Location);

    // A rebuild of the same code at another commit changes the build id and the symbols' signature, nothing else.
    [Fact]
    public void A_rebuild_of_the_same_code_keeps_the_id_and_a_change_of_the_code_does_not()
    {
        var id = ArtCodeId.Of((byte[])Image.Clone());
        int guid, debug, userStrings;
        using (var pe = new PEReader(new MemoryStream(Image)))
        {
            var reader = pe.GetMetadataReader();
            // Heap offsets count from the start of the metadata, so that start is added to get a
            // position in the file.
            guid = pe.PEHeaders.MetadataStartOffset + reader.GetHeapMetadataOffset(HeapIndex.Guid);
            // Lands a few bytes into the heap of string literals, which belongs to the code.
            userStrings = pe.PEHeaders.MetadataStartOffset + reader.GetHeapMetadataOffset(HeapIndex.UserString) + 8;
            // A CodeView record opens with a four-byte tag followed by a GUID, so byte 6 lies
            // inside that signature.
            debug = pe.ReadDebugDirectory().First().DataPointer + 6;
        }

        Assert.Equal(id, ArtCodeId.Of(Flipped(guid, debug)));
        Assert.NotEqual(id, ArtCodeId.Of(Flipped(userStrings)));
    }

    // The headers are read by hand; the framework's reader says where the same ranges are, on images of both PE kinds.
    [Theory]
    [InlineData(typeof(ArtCodeId))]
    [InlineData(typeof(ArtCodeIdTests))]
    [InlineData(typeof(QuilloFarm.Engine.World))]
    [InlineData(typeof(object))] // ReadyToRun, 64-bit headers
    [InlineData(typeof(Xunit.FactAttribute))]
    public void The_ranges_left_out_are_those_the_metadata_reader_finds(Type inAssembly)
    {
        var image = File.ReadAllBytes(inAssembly.Assembly.Location);
        var expected = new List<(int, int)>();
        using (var pe = new PEReader(new MemoryStream(image)))
        {
            var headers = pe.PEHeaders;
            // The COFF header's time stamp: four bytes, after the two-byte machine and section
            // count fields.
            expected.Add((headers.CoffHeaderStartOffset + 4, 4));
            // The optional header's checksum, at offset 64 in both the 32-bit and the 64-bit
            // layout.
            expected.Add((headers.PEHeaderStartOffset + 64, 4));
            foreach (var entry in pe.ReadDebugDirectory()) expected.Add((entry.DataPointer, entry.DataSize));
            // The directory table is a range apart from the data its entries point to, and an
            // image without debug data has none.
            if (headers.PEHeader is { DebugTableDirectory: { Size: > 0 } table } && headers.TryGetDirectoryOffset(table, out var at))
                expected.Add((at, table.Size));
            var reader = pe.GetMetadataReader();
            expected.Add((headers.MetadataStartOffset + reader.GetHeapMetadataOffset(HeapIndex.Guid), reader.GetHeapSize(HeapIndex.Guid)));
        }
        // Both sides are sorted, so the order of finding does not matter, but a missing, extra or
        // repeated range fails.
        Assert.Equal(expected.Order(), ArtCodeId.RebuildRanges(image).Order());
    }

    [Fact]
    public void A_cut_short_or_foreign_image_is_refused_not_read_past_its_end()
    {
        Assert.Throws<BadImageFormatException>(() => ArtCodeId.Of(Image[..600]));
        Assert.Throws<BadImageFormatException>(() => ArtCodeId.Of(new byte[4096]));
        var foreign = (byte[])Image.Clone();
        // The field is little-endian: F0 FF in its low bytes reads as 65,520.
        foreign[0x3C] = 0xF0; // the PE header's offset now points past the end
        foreign[0x3D] = 0xFF;
        Assert.Throws<BadImageFormatException>(() => ArtCodeId.Of(foreign));
    }

    private static byte[] Flipped(params int[] offsets)
    {
        var copy = (byte[])Image.Clone();
        // XOR with a value other than zero always changes the byte, so a flip can never leave the
        // copy as it was.
        foreach (var at in offsets) copy[at] ^= 0x5A;
        return copy;
    }
}
