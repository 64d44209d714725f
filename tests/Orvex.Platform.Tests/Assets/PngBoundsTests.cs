/*
 * Checks that PNG decoding is bounded by the picture's size on one side and by the data really
 * present on the other. Png writes a file whose header and amount of image data are chosen
 * independently, with Chunk and Crc supplying valid framing, so a mismatch between the two is what
 * the decoder has to deal with.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Image data that inflates far beyond its picture, or a picture far beyond its data, is refused cheaply.</summary>
public sealed class PngBoundsTests
{
    private static byte[] Png(int width, int height, int inflatedBytes)
    {
        var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6 (RGBA), so a row takes one filter byte plus four
        // bytes a pixel. The bytes left at 0 include the interlace flag.
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        var packed = new MemoryStream();
        // The stream must be disposed before ToArray, since closing it writes the end of the zlib
        // data; the true argument keeps packed open.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, true))
        {
            // One 1 MiB block is written over and over, so even the 256 MiB case never holds its
            // raw data in memory.
            var zeros = new byte[1 << 20];
            for (int left = inflatedBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        output.Write(head);
        output.Write(body);
        var crc = new byte[4];
        // The checksum covers the type and the body but not the length field.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. head[4..], .. body]));
        output.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void ExtraInflatedDataIsNeverRead()
    {
        // 256 MiB of zeros behind a 2 x 2 picture: decoding reads the 18 bytes the picture needs.
        var rgba = PngCodec.Decode(Png(2, 2, 256 << 20), out int w, out int h);
        // The 18 bytes are two rows of one filter byte and 2 x 4 colour bytes; without the filter
        // bytes, 16 remain.
        Assert.Equal((2, 2, 16), (w, h, rgba.Length));
    }

    [Fact]
    public void AHugePictureOverLittleDataIsRefused()
    {
        // The picture needs 16000 x (1 + 64000) = 1,024,016,000 bytes, and the stream inflates to
        // 1000.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(Png(16000, 16000, 1000), out _, out _));
    }
}
