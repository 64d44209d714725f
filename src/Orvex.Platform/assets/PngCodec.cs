/*
 * Decode walks the chunks of a PNG, checks their CRCs, joins the IDAT bodies into one zlib stream
 * and has Inflate expand it to exactly the bytes the rows take. DecodePass then runs over those
 * bytes, once for a plain image and up to seven times for an interlaced one, undoing each row's
 * filter before its samples become RGBA. Encode goes the other way with one fixed format and
 * shares the signature and CRC table with the reader. The pixel limit is the only state that can
 * change; it is static, so it is common to all callers.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// PNG reading (every colour type and bit depth, interlaced or not) into RGBA 8-bit rows from the top,
/// and writing RGBA images. Damaged files fail with <see cref="InvalidDataException"/>, whatever is
/// wrong with them. The declared size is checked against <see cref="MaxPixels"/> first, and the image
/// data is inflated only as far as the image needs, into a buffer that grows with what really comes
/// out, so a small file can neither claim nor inflate to gigabytes.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] s_Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_Crc = BuildCrc();

    /// <summary>
    /// 8192 x 8192 is 67,108,864 pixels, or 256 MiB as RGBA. Decode compares against the value in
    /// force when it meets the header; Encode does not look at it.
    /// </summary>
    private static long s_MaxPixels = 8192L * 8192;

    /// <summary>
    /// The most pixels an image may declare; a larger one is refused before anything is allocated for
    /// it. At most a quarter of the largest array, so the RGBA result always fits.
    /// </summary>
    public static long MaxPixels
    {
        get => s_MaxPixels;
        set => s_MaxPixels = value > 0 && value <= Array.MaxLength / 4 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pixel limit must be positive and below a quarter of the largest array.");
    }

    /// <summary>
    /// The length test must come first: slicing eight bytes off a shorter span would throw instead
    /// of answering false.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(s_Signature);

    /// <summary>
    /// Returns width * height * 4 bytes, with pixel (x, y) at (y * width + x) * 4. The chunk loop
    /// only collects the header values, palette, transparency and compressed data; inflating waits
    /// until the loop is done, since the image data may be spread over several chunks.
    /// </summary>
    public static byte[] Decode(ReadOnlySpan<byte> data, out int width, out int height)
    {
        if (!IsPng(data)) throw new InvalidDataException("Not a PNG file.");
        int pos = 8;
        width = height = 0;
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        ushort[]? transparentKey = null;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // The smallest chunk takes 12 bytes: length, type and CRC of four bytes each around an
        // empty body. Bytes after IEND are not looked at, and a file that stops without IEND still
        // decodes if its image data is complete.
        while (pos + 12 <= data.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // Summed as a long, because a length near int.MaxValue would wrap to a negative int
            // and pass the test. Past this line the slices below and the step to the next chunk
            // stay inside the data.
            if (length < 0 || pos + 12 + (long)length > data.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The CRC covers type and body but not the length field, hence the start at pos + 4.
            if (Crc(data.Slice(pos + 4, 4 + length)) != crc) throw new InvalidDataException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} is damaged (CRC mismatch).");
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("PNG header is too short.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG size {width} x {height} is not valid.");
                    // Multiplied as long: 65536 x 65536 would wrap to 0 in an int and slip under
                    // the limit.
                    if ((long)width * height > s_MaxPixels) throw new InvalidDataException($"PNG size {width} x {height} is larger than the {s_MaxPixels} pixels allowed.");
                    if (colorType is not (0 or 2 or 3 or 4 or 6) || bitDepth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException($"PNG colour type {colorType} with bit depth {bitDepth} is not valid.");
                    sawHeader = true;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The colour type from the header decides what this chunk holds: alpha bytes
                    // by palette entry for type 3, one grey sample for type 0, three samples for
                    // type 2. Types 4 and 6 carry alpha in their pixels, so for them it is passed
                    // over.
                    if (colorType == 3) paletteAlpha = body.ToArray();
                    else if (colorType == 0 && length >= 2) transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                    else if (colorType == 2 && length >= 6) transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                    break;
                case "IDAT":
                    // The zlib stream may be cut at any byte between IDAT chunks, so the bodies
                    // are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!sawHeader) throw new InvalidDataException("PNG header is missing.");
        if (colorType == 3 && palette is null) throw new InvalidDataException("PNG palette is missing.");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // The distance from a byte to its left neighbour in the row filters. RGB at 16 bits gives
        // 48 / 8 = 6; a 1-bit image gives 0, raised to 1 because filters work on whole bytes.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);

        // The seven Adam7 passes: first column and row of each, and the steps between its pixels.
        // Together they visit each pixel once.
        int[] startX = [0, 4, 0, 2, 0, 1, 0], startY = [0, 0, 4, 0, 2, 0, 1], stepX = [8, 8, 4, 4, 2, 2, 1], stepY = [8, 8, 8, 4, 4, 2, 2];
        long needed = 0;
        if (interlace == 0)
        {
            // Each row is a filter byte plus its pixels rounded up to whole bytes: 10 pixels at 1
            // bit take 1 + 17 / 8 = 3 bytes.
            needed = height * (1 + ((long)width * bitsPerPixel + 7) / 8);
        }
        else
        {
            for (int pass = 0; pass < 7; pass++)
            {
                // Columns this pass touches, rounded up. For pass 1 (start 4, step 8) a width of 5
                // gives 8 / 8 = 1 and a width of 4 gives 7 / 8 = 0. An empty pass has no bytes in
                // the stream, not even filter bytes, so this sum and the decoding loop below must
                // skip the same passes.
                long pw = (width - startX[pass] + stepX[pass] - 1) / stepX[pass];
                long ph = (height - startY[pass] + stepY[pass] - 1) / stepY[pass];
                if (pw > 0 && ph > 0) needed += ph * (1 + (pw * bitsPerPixel + 7) / 8);
            }
        }
        // The pixel limit alone does not cover this: RGBA at 16 bits needs 8 raw bytes a pixel,
        // twice the output. The cast to int below relies on the check.
        if (needed > Array.MaxLength) throw new InvalidDataException($"PNG size {width} x {height} at {bitsPerPixel} bits a pixel is too large.");
        idat.Position = 0;
        var raw = Inflate(idat, (int)needed);

        var rgba = new byte[width * height * 4];
        int offset = 0;
        if (interlace == 0)
        {
            offset = DecodePass(raw, offset, width, height, bitsPerPixel, bytesPerPixel, 0, 0, 1, 1, rgba, width, colorType, bitDepth, palette, paletteAlpha, transparentKey);
        }
        else
        {
            for (int pass = 0; pass < 7; pass++)
            {
                int pw = (width - startX[pass] + stepX[pass] - 1) / stepX[pass];
                int ph = (height - startY[pass] + stepY[pass] - 1) / stepY[pass];
                if (pw <= 0 || ph <= 0) continue;
                // Passes lie back to back in the raw data, so each starts at the offset the one
                // before returned.
                offset = DecodePass(raw, offset, pw, ph, bitsPerPixel, bytesPerPixel, startX[pass], startY[pass], stepX[pass], stepY[pass], rgba, width, colorType, bitDepth, palette, paletteAlpha, transparentKey);
            }
        }
        return rgba;
    }

    // Exactly the bytes the image needs; more data after them is left unread.
    private static byte[] Inflate(MemoryStream idat, int needed)
    {
        var head = idat.GetBuffer();
        // Tested before the header bytes are read, since the buffer of a stream nothing was
        // written to is empty.
        if (idat.Length < 2) throw new InvalidDataException("PNG image data is missing.");
        int cmf = head[0], flg = head[1];
        // The low four bits name the method (8 is deflate), the high four the window size (at most
        // 7), and both bytes read as one number must divide by 31. The common pair 0x78 0x9C is
        // 30876 = 31 * 996.
        if ((cmf & 0x0F) != 8 || cmf >> 4 > 7 || ((cmf << 8) | flg) % 31 != 0) throw new InvalidDataException("PNG image data is not a zlib stream.");
        if ((flg & 0x20) != 0) throw new InvalidDataException("PNG image data asks for a preset dictionary, which PNG does not allow.");
        // Starts near what the compressed size suggests and doubles, so memory follows real output.
        var raw = new byte[(int)Math.Min(needed, Math.Max(64 * 1024, idat.Length * 4))];
        int filled = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            while (filled < needed)
            {
                // The buffer never grows past needed, so when the loop has filled everything its
                // length is exactly needed. Growing first also leaves room for at least one byte,
                // so a read of 0 can only mean the stream has ended.
                if (filled == raw.Length) Array.Resize(ref raw, (int)Math.Min(needed, raw.Length * 2L));
                int n = z.Read(raw, filled, raw.Length - filled);
                if (n == 0) break;
                filled += n;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException)
        {
            throw new InvalidDataException("PNG image data is damaged: " + e.Message, e);
        }
        if (filled < needed) throw new InvalidDataException("PNG image data is shorter than the image.");
        return raw;
    }

    /// <summary>
    /// Decodes one pass of w x h pixels whose first lands at (sx, sy) in the image, with dx and dy
    /// between neighbours; a plain image is one pass with steps of 1. Returns the offset just after
    /// the pass.
    /// </summary>
    private static int DecodePass(byte[] raw, int offset, int w, int h, int bitsPerPixel, int bpp, int sx, int sy, int dx, int dy,
        byte[] rgba, int imageWidth, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha, ushort[]? key)
    {
        int stride = (w * bitsPerPixel + 7) / 8;
        // Starts as zeros, which is what the filters take as the row above the first one. It is
        // made anew for each pass, because filtering does not reach across passes.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            if (offset + 1 + stride > raw.Length) throw new InvalidDataException("PNG image data is shorter than the image.");
            byte filter = raw[offset];
            Array.Copy(raw, offset + 1, line, 0, stride);
            offset += 1 + stride;
            Unfilter(filter, line, previous, bpp);
            int row = (sy + y * dy) * imageWidth;
            // The last interlaced pass also has dx 1; it starts at column 0 and spans the full
            // width, and row already allows for dy, so the block copy holds there too.
            if (colorType == 6 && bitDepth == 8 && dx == 1)
            {
                // The common case, RGBA 8 bits without interlacing: the row is already in our layout.
                Buffer.BlockCopy(line, 0, rgba, row * 4, stride);
            }
            else
            {
                for (int x = 0; x < w; x++)
                    WritePixel(line, x, rgba, (row + sx + x * dx) * 4, colorType, bitDepth, palette, paletteAlpha, key);
            }
            (previous, line) = (line, previous);
        }
        return offset;
    }

    /// <summary>
    /// Restores the row in place, left to right, so line[i - bpp] is already restored when it is
    /// read. prev must be the restored row above, which is why DecodePass swaps its two buffers
    /// after each row. Additions wrap at 256, as the filters require.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; break;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    // Paeth: picks whichever of left, above and upper left is closest to a + b -
                    // c, ties going in that order. With a 10, b 20, c 12, p is 18 and the
                    // distances are 8, 2 and 6, so 20 is added.
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"PNG row filter {filter} is not valid.");
        }
    }

    /// <summary>
    /// The index counts samples, not pixels, so callers multiply x by the channel count. The value
    /// comes back unscaled, which the transparency key and the palette lookup need.
    /// </summary>
    private static int Sample(byte[] line, int index, int bitDepth)
    {
        switch (bitDepth)
        {
            case 8: return line[index];
            case 16: return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                int bit = index * bitDepth;
                // Samples are packed from the high bit down. Index 5 at depth 2 is bit 10: byte 1,
                // shift 8 - 2 - 2 = 4, mask 3.
                int shift = 8 - bitDepth - (bit & 7);
                return (line[bit >> 3] >> shift) & ((1 << bitDepth) - 1);
        }
    }

    /// <summary>
    /// Spreads small depths over the full range, so the largest sample becomes 255: at depth 2, 1
    /// gives 255 / 3 = 85. From 16 bits only the high byte is kept.
    /// </summary>
    private static byte To8(int v, int bitDepth) => bitDepth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << bitDepth) - 1)),
    };

    private static void WritePixel(byte[] line, int x, byte[] rgba, int o, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha, ushort[]? key)
    {
        switch (colorType)
        {
            case 0:
            {
                int g = Sample(line, x, bitDepth);
                byte v = To8(g, bitDepth);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                // The key is compared with the raw sample, not with v: 0x1234 and 0x12FF both
                // scale to 0x12, but only one can be the key.
                rgba[o + 3] = key is not null && key[0] == g ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(line, x * 3, bitDepth), g = Sample(line, x * 3 + 1, bitDepth), b = Sample(line, x * 3 + 2, bitDepth);
                rgba[o] = To8(r, bitDepth); rgba[o + 1] = To8(g, bitDepth); rgba[o + 2] = To8(b, bitDepth);
                rgba[o + 3] = key is not null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(line, x, bitDepth);
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG pixel refers past the end of the palette.");
                rgba[o] = palette[i * 3]; rgba[o + 1] = palette[i * 3 + 1]; rgba[o + 2] = palette[i * 3 + 2];
                // The alpha list may be shorter than the palette; entries past its end are opaque.
                rgba[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                break;
            }
            case 4:
            {
                byte v = To8(Sample(line, x * 2, bitDepth), bitDepth);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                rgba[o + 3] = To8(Sample(line, x * 2 + 1, bitDepth), bitDepth);
                break;
            }
            default:
                rgba[o] = To8(Sample(line, x * 4, bitDepth), bitDepth);
                rgba[o + 1] = To8(Sample(line, x * 4 + 1, bitDepth), bitDepth);
                rgba[o + 2] = To8(Sample(line, x * 4 + 2, bitDepth), bitDepth);
                rgba[o + 3] = To8(Sample(line, x * 4 + 3, bitDepth), bitDepth);
                break;
        }
    }

    /// <summary>An RGBA 8-bit PNG of the image (rows from the top).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The pixel data does not match the size.");
        using var output = new MemoryStream();
        output.Write(s_Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits a sample, colour type 6 (RGBA), then deflate, the standard filter set and no
        // interlacing.
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        // The inner block disposes the zlib stream before packed is read, as its last bytes are
        // written only then; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            var row = new byte[stride + 1];
            var prev = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * stride, stride);
                // The "up" filter packs flat screenshots and gradients well at little cost.
                row[0] = 2;
                // The difference wraps: 5 under 10 is stored as 251, and 251 + 10 comes back as 5
                // when read. prev holds source bytes, not filtered ones, and zeros for the first
                // row.
                for (int i = 0; i < stride; i++) row[i + 1] = (byte)(src[i] - prev[i]);
                src.CopyTo(prev);
                z.Write(row);
            }
        }
        // The stream's buffer can be longer than what was written, so it is cut to Length.
        WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The type must be four ASCII characters. The length field counts the body alone, while the
    /// CRC runs over type and body.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = Crc(head[4..], body);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Each entry is the CRC remainder of one byte value, lowest bit first. For 128, seven shifts
    /// leave 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrc()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Equals the CRC of a followed by b, so a chunk can be written without joining its type and
    /// body first.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b = default)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in a) c = s_Crc[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (byte x in b) c = s_Crc[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
