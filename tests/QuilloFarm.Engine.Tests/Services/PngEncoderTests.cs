/*
 * Encodes a tiny image and takes the PNG apart again: signature, chunk order, header fields,
 * closing CRC and the inflated pixel rows. Chunks does the splitting, and the image type's own
 * size checks are tested separately.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class PngEncoderTests
{
    [Fact]
    public void Png_has_valid_chunks_and_the_rows_top_down()
    {
        // 2×2, bottom row first as read from the screen: bottom = red, green; top = blue, white.
        byte[] bottomUp = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255];
        var png = PngEncoder.Encode(new RgbImage(2, 2, bottomUp));

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));

        var header = chunks[0].Data;
        Assert.Equal((2, 2), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4))));
        // After width and height come 8 bits per channel, colour type 2 (RGB), and zeros for
        // compression, filter and interlace.
        Assert.Equal([8, 2, 0, 0, 0], header[8..]);
        // The CRC of an empty IEND chunk is a fixed, well-known value.
        Assert.Equal([0xAE, 0x42, 0x60, 0x82], png[^4..]);

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Each row is a filter byte 0 plus 2 × 3 colour bytes, 14 in all. Blue and white now come
        // first, because PNG stores the top row first.
        Assert.Equal([0, 0, 0, 255, 255, 255, 255, 0, 255, 0, 0, 0, 255, 0], raw.ToArray());
    }

    [Fact]
    public void Images_must_hold_exactly_three_bytes_per_pixel()
    {
        // 2 × 2 × 3 is 12, so 11 bytes are one short.
        Assert.Throws<ArgumentException>(() => new RgbImage(2, 2, new byte[11]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RgbImage(0, 2, []));
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            chunks.Add((System.Text.Encoding.ASCII.GetString(png, at + 4, 4), png[(at + 8)..(at + 8 + length)]));
            // Length, type and CRC take 4 bytes each around the data; the 13-byte IHDR at 8 puts
            // the next chunk at 33.
            at += 12 + length;
        }
        return chunks;
    }
}
