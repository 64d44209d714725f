/*
 * Checks the PNG codec in both directions: round trips, several pixel formats, interlacing, and
 * how damaged or oversized input fails. Formats are tested on files put together by hand: Build
 * compresses raw rows, and Assemble wraps them in chunks with correct checksums. The failure tests
 * hold the decoder to one error type, InvalidDataException, and some also limit its memory and
 * time. PngCodec.MaxPixels is shared static state, so the test that changes it puts it back.
 */
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

public sealed class PngCodecTests
{
    [Fact]
    public void EncodeThenDecodeKeepsEveryPixel()
    {
        var rgba = new byte[7 * 5 * 4];
        // Alpha is random too, so colours under transparent pixels must survive the round trip.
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
        // Pixel (0, 0) is at the bottom left, while RawPixels starts with the top row. With two
        // pixels of four bytes to a row, the pixel's red byte is at 1 x 2 x 4 = 8.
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
        // The closing chunk takes the last 12 bytes and the data chunk's checksum the 4 before
        // them, so this hits the final bytes of the compressed data and the checksum no longer
        // matches.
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
        // The leading 0 in the row is its filter type; 0 and 1 are palette indices. Alpha is
        // listed by palette index, so index 1 gets alpha 0.
        var indexed = Build(2, 1, bitDepth: 8, colorType: 3, rows: [[0, 0, 1]], palette, alpha: [255, 0]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 0 }, PngCodec.Decode(indexed, out _, out _));

        // 4 x 1 grey image, 2 bits a pixel: 0, 1, 2, 3 -> 0, 85, 170, 255.
        var grey = Build(4, 1, bitDepth: 2, colorType: 0, rows: [[0, 0b00_01_10_11]]);
        // The first pixel sits in the highest two bits of the byte. A sample is scaled by 255 / 3
        // = 85, and reading every fourth byte compares the red channel.
        var pixels = PngCodec.Decode(grey, out _, out _);
        Assert.Equal(new byte[] { 0, 85, 170, 255 }, new[] { pixels[0], pixels[4], pixels[8], pixels[12] });
    }

    [Fact]
    public void InterlacedImagesDecode()
    {
        // 2 x 2 RGBA in seven passes: (0,0) in the first, (1,0) in the sixth, the second row in the seventh.
        byte[] a = [1, 2, 3, 255], b = [4, 5, 6, 255], c = [7, 8, 9, 255], d = [10, 11, 12, 128];
        // Each row of each pass has its own filter byte, and passes without pixels add no bytes at
        // all, so three rows describe the whole image.
        var png = Build(2, 2, bitDepth: 8, colorType: 6, rows: [[0, .. a], [0, .. b], [0, .. c, .. d]], interlace: 1);
        Assert.Equal(a.Concat(b).Concat(c).Concat(d).ToArray(), PngCodec.Decode(png, out _, out _));
    }

    // Crafted files: each must fail with the reader's one error type, or decode, within a small,
    // bounded allocation and a second.
    public static TheoryData<string, byte[], bool> CraftedFiles() => new()
    {
        { "a header of 16384 x 16384 and almost no data", Assemble(16384, 16384, 8, 6, Deflate(new byte[64])), false },
        { "a zlib stream asking for a preset dictionary", Assemble(4, 4, 8, 6, [0x78, 0xBB, 0, 0, 0, 1, 0x03, 0x00]), false },
        { "a zlib stream with a wrong header", Assemble(4, 4, 8, 6, [0x78, 0x00, 0x03, 0x00]), false },
        { "an image stream far longer than the image", Assemble(16, 16, 8, 6, Deflate(new byte[96 << 20])), true },
    };

    /// <summary>
    /// The flag says whether decoding must succeed. The last file does: its 16 x 16 picture needs
    /// 16 x 65 = 1040 bytes, and the rest of the 96 MiB stream is surplus.
    /// </summary>
    [Theory]
    [MemberData(nameof(CraftedFiles))]
    public void CraftedFilesStayWithinBounds(string what, byte[] png, bool decodes)
    {
        // This counter only grows and is not lowered by garbage collection, so the difference
        // counts short-lived buffers as well. It covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Recording the exception lets the time and memory be measured for failing files too.
        var e = Record.Exception(() => PngCodec.Decode(png, out _, out _));
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (decodes)
            Assert.Null(e);
        else
            Assert.IsType<InvalidDataException>(e);
        // 64 MiB is less than the 96 MiB stream inflates to, and far below the 1 GiB that 16384 x
        // 16384 RGBA pixels would take, so trusting either size breaks the limit.
        Assert.True(allocated < 64L << 20, $"{what}: {allocated} bytes allocated");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{what}: {clock.Elapsed}");
    }

    [Fact]
    public void TheSizeLimitIsCheckedBeforeAnythingIsAllocated()
    {
        var png = PngCodec.Encode(new byte[8 * 8 * 4], 8, 8);
        // The limit is static, so the finally block restores it for other tests even when an
        // assertion fails.
        long limit = PngCodec.MaxPixels;
        try
        {
            // The picture has 8 x 8 = 64 pixels: a limit of 63 refuses it and 64 admits it, so the
            // limit is inclusive. The decoded result is 64 x 4 = 256 bytes.
            PngCodec.MaxPixels = 63;
            var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png, out _, out _));
            Assert.Contains("8 x 8", e.Message);
            PngCodec.MaxPixels = 64;
            Assert.Equal(256, PngCodec.Decode(png, out _, out _).Length);

            // Even a limit that admits a huge size allocates only what the data really inflates to.
            PngCodec.MaxPixels = 16384L * 16384;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // At 16 bits a channel the header asks for about 2 GiB of raw data, but the stream
            // holds 1 MiB. The measured span includes building the file, which the 64 MiB bound
            // leaves room for.
            Assert.Throws<InvalidDataException>(() => PngCodec.Decode(Assemble(16384, 16384, 16, 6, Deflate(new byte[1 << 20])), out _, out _));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20);
            Assert.Throws<ArgumentOutOfRangeException>(() => PngCodec.MaxPixels = 0);
        }
        finally
        {
            PngCodec.MaxPixels = limit;
        }
    }

    [Fact]
    public void MutatedFilesDecodeOrFailWithTheReadersError()
    {
        byte[] palette = [255, 0, 0, 0, 0, 255, 9, 9, 9];
        // The seeds lead the mutations down different paths: encoder output, a 2-bit palette image
        // using row filters 1 and 4, and interlaced 16-bit RGB.
        byte[][] seeds =
        [
            PngCodec.Encode(Enumerable.Range(0, 6 * 5 * 4).Select(i => (byte)(i * 7)).ToArray(), 6, 5),
            Build(3, 2, bitDepth: 2, colorType: 3, rows: [[1, 0b00_01_10_00], [4, 0b10_10_00_00]], palette, alpha: [255, 0]),
            Build(2, 2, bitDepth: 16, colorType: 2, rows: [[0, .. new byte[12]], [3, .. new byte[12]]], interlace: 1),
        ];
        var random = new Random(37);
        // Rounds take the seeds in turn. As the random seed is fixed, the round number in the
        // failure message is enough to find the input again.
        for (int round = 0; round < 4000; round++)
        {
            var png = (byte[])seeds[round % seeds.Length].Clone();
            // Changes one to three bytes, starting at offset 8 so that the signature stays whole
            // and the decoder gets past its first check.
            for (int n = random.Next(1, 4); n > 0; n--)
                png[random.Next(8, png.Length)] = (byte)random.Next(256);
            // Mend the checksums most of the time, so the mutations reach the header, the inflater and the filters.
            if (random.Next(4) != 0)
                FixCrcs(png);
            var e = Record.Exception(() => PngCodec.Decode(png, out _, out _));
            Assert.True(e is null or InvalidDataException, $"round {round}: {e}");
        }
    }

    /// <summary>
    /// Produces zlib data, the form an IDAT body takes. The inner using ends before ToArray because
    /// closing the stream writes the last of the data.
    /// </summary>
    private static byte[] Deflate(byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, true))
            z.Write(raw);
        return packed.ToArray();
    }

    /// <summary>
    /// Recomputes chunk checksums in place after a mutation; otherwise a checksum mismatch could
    /// end decoding before the damaged content is looked at. It starts after the 8-byte signature,
    /// and a chunk takes 12 bytes plus its body: length, type, body and checksum.
    /// </summary>
    private static void FixCrcs(byte[] png)
    {
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // The length itself may have been mutated. The sum is done as a long because a length
            // near int.MaxValue would wrap round to a negative number. Stopping here leaves the
            // remaining checksums as they are.
            if (length < 0 || pos + 12L + length > png.Length)
                return;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + length), Crc(png.AsSpan(pos + 4, 4 + length)));
            pos += 12 + length;
        }
    }

    /// <summary>
    /// Rows must already be in file form: a filter byte first, then samples packed to the bit
    /// depth. Nothing here filters or packs them.
    /// </summary>
    private static byte[] Build(int w, int h, byte bitDepth, byte colorType, byte[][] rows, byte[]? palette = null, byte[]? alpha = null, byte interlace = 0) =>
        Assemble(w, h, bitDepth, colorType, Deflate(rows.SelectMany(r => r).ToArray()), palette, alpha, interlace);

    /// <summary>
    /// Does not check that the data fits the header, which lets tests make files that contradict
    /// themselves. The palette and alpha chunks go before the image data, the order PNG requires.
    /// </summary>
    private static byte[] Assemble(int w, int h, byte bitDepth, byte colorType, byte[] idat, byte[]? palette = null, byte[]? alpha = null, byte interlace = 0)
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
        Chunk(ms, "IDAT", idat);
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
        var tail = new byte[4];
        // Skips the length in the first four bytes of head: the checksum runs over type and body.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(head.AsSpan(4).ToArray().Concat(body).ToArray()));
        s.Write(tail);
    }

    /// <summary>
    /// Standard CRC-32 worked out bit by bit with the reflected polynomial, the one PNG uses.
    /// FixCrcs and Chunk both rely on it, so it must agree with the decoder's own checksum.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
