using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using QuilloFarm.Art.Atlases;

namespace QuilloFarm.Art.Tests;

public sealed class ArtCodeIdTests
{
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
            guid = pe.PEHeaders.MetadataStartOffset + reader.GetHeapMetadataOffset(HeapIndex.Guid);
            userStrings = pe.PEHeaders.MetadataStartOffset + reader.GetHeapMetadataOffset(HeapIndex.UserString) + 8;
            debug = pe.ReadDebugDirectory().First().DataPointer + 6;
        }

        Assert.Equal(id, ArtCodeId.Of(Flipped(guid, debug)));
        Assert.NotEqual(id, ArtCodeId.Of(Flipped(userStrings)));
    }

    private static byte[] Flipped(params int[] offsets)
    {
        var copy = (byte[])Image.Clone();
        foreach (var at in offsets) copy[at] ^= 0x5A;
        return copy;
    }
}
