using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

public sealed class PngCodecTests
{
    [Fact]
    public void EncodeThenDecodeKeepsEveryPixel()
    {
        var rgba = new byte[7 * 5 * 4];
        new Random(5).NextBytes(rgba);
        var png = PngCodec.Encode(rgba, 7, 5);
        Assert.True(PngCodec.IsPng(png));
        Assert.Equal(rgba, PngCodec.Decode(png, out int w, out int h));
        Assert.Equal((7, 5), (w, h));
    }

    [Fact]
    public void TextureCoordinatesStartAtTheBottomLeft()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, global::Platform.Color.Red);
        var copy = Texture2D.FromPng(texture.EncodeToPng());
        Assert.Equal(global::Platform.Color.Red, copy.GetPixel(0, 0));
        // Row 0 of the file is the top: the red pixel is at the start of the last row.
        Assert.Equal(255, copy.RawPixels[8]);
    }

    [Fact]
    public void DamagedFilesFailClearly()
    {
        var png = PngCodec.Encode(new byte[16], 2, 2);
        png[^20] ^= 0xFF; // inside the image data chunk
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png, out _, out _));
        Assert.Contains("PNG", e.Message);
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("not a png"u8, out _, out _));
    }

    [Fact]
    public void PaletteAndGreyImagesDecode()
    {
        // 2 x 1 palette image, 8 bits: red then transparent blue.
        byte[] palette = [255, 0, 0, 0, 0, 255];
        var indexed = Build(2, 1, bitDepth: 8, colorType: 3, rows: [[0, 0, 1]], palette, alpha: [255, 0]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 0 }, PngCodec.Decode(indexed, out _, out _));

        // 4 x 1 grey image, 2 bits a pixel: 0, 1, 2, 3 -> 0, 85, 170, 255.
        var grey = Build(4, 1, bitDepth: 2, colorType: 0, rows: [[0, 0b00_01_10_11]]);
        var pixels = PngCodec.Decode(grey, out _, out _);
        Assert.Equal(new byte[] { 0, 85, 170, 255 }, new[] { pixels[0], pixels[4], pixels[8], pixels[12] });
    }

    [Fact]
    public void InterlacedImagesDecode()
    {
        // 2 x 2 RGBA in seven passes: (0,0) in the first, (1,0) in the sixth, the second row in the seventh.
        byte[] a = [1, 2, 3, 255], b = [4, 5, 6, 255], c = [7, 8, 9, 255], d = [10, 11, 12, 128];
        var png = Build(2, 2, bitDepth: 8, colorType: 6, rows: [[0, .. a], [0, .. b], [0, .. c, .. d]], interlace: 1);
        Assert.Equal(a.Concat(b).Concat(c).Concat(d).ToArray(), PngCodec.Decode(png, out _, out _));
    }

    private static byte[] Build(int w, int h, byte bitDepth, byte colorType, byte[][] rows, byte[]? palette = null, byte[]? alpha = null, byte interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = bitDepth; ihdr[9] = colorType; ihdr[12] = interlace;
        Chunk(ms, "IHDR", ihdr);
        if (palette is not null) Chunk(ms, "PLTE", palette);
        if (alpha is not null) Chunk(ms, "tRNS", alpha);
        using var raw = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, true))
            foreach (var row in rows) z.Write(row);
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(body);
        var crcInput = head.AsSpan(4).ToArray().Concat(body).ToArray();
        uint c = 0xFFFFFFFF;
        foreach (var b in crcInput)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, c ^ 0xFFFFFFFF);
        s.Write(tail);
    }
}
