using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Reads the page headers of an Ogg Vorbis file: the identification header on the first page gives
/// the channels and the sample rate, and the granule position of the stream's last page its length in
/// samples. Every page is checked (capture pattern, version, size, checksum); the file must be a
/// sequence of whole pages. Pages of other logical streams are skipped, as a player plays only the first.
/// </summary>
public static class OggReader
{
    private const int c_HeaderSize = 27;
    private const int c_IdentificationSize = 30;

    private static readonly uint[] s_CrcTable = BuildCrcTable();

    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <exception cref="InvalidDataException">Not an Ogg Vorbis file, or damaged.</exception>
    public static AudioClipInfo Read(ReadOnlySpan<byte> data)
    {
        if (!IsOgg(data)) throw new InvalidDataException("Not an OGG file.");
        int channels = 0;
        long frequency = 0, samples = 0;
        uint serial = 0;
        int pos = 0;
        bool first = true;
        // Each pass consumes one whole page of at least 27 bytes, so the walk is bounded by the length.
        while (pos < data.Length)
        {
            var page = ReadPage(data, pos, out int payloadStart, out int pageEnd);
            byte flags = page[5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            if (first)
            {
                if ((flags & 0x02) == 0) throw new InvalidDataException("OGG stream does not begin with a first page.");
                serial = pageSerial;
                ReadIdentification(page, payloadStart - pos, out channels, out frequency);
                first = false;
            }
            else if (pageSerial == serial && granule != -1)
            {
                if (granule < 0) throw new InvalidDataException("OGG page has a negative granule position.");
                samples = granule;
            }
            pos = pageEnd;
        }
        return AudioClipInfo.Checked(AudioFormat.Ogg, channels, frequency, samples);
    }

    /// <summary>The whole page at <paramref name="pos"/>, checked; its payload starts at <paramref name="payloadStart"/>.</summary>
    private static ReadOnlySpan<byte> ReadPage(ReadOnlySpan<byte> data, int pos, out int payloadStart, out int pageEnd)
    {
        if (data.Length - pos < c_HeaderSize) throw new InvalidDataException("OGG page header is cut short.");
        var header = data.Slice(pos, c_HeaderSize);
        if (!header[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException($"OGG page expected at byte {pos}.");
        if (header[4] != 0) throw new InvalidDataException($"OGG page version {header[4]} is not supported.");
        int segments = header[26];
        payloadStart = pos + c_HeaderSize + segments;
        if (payloadStart > data.Length) throw new InvalidDataException("OGG segment table is cut short.");
        int payload = 0;
        foreach (byte lace in data.Slice(pos + c_HeaderSize, segments)) payload += lace;
        if (payload > data.Length - payloadStart) throw new InvalidDataException("OGG page runs past the end of the file.");
        pageEnd = payloadStart + payload;
        var page = data[pos..pageEnd];
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(page[22..]);
        if (Crc(page) != stored) throw new InvalidDataException($"OGG page at byte {pos} is damaged (checksum mismatch).");
        return page;
    }

    private static void ReadIdentification(ReadOnlySpan<byte> page, int payloadOffset, out int channels, out long frequency)
    {
        var payload = page[payloadOffset..];
        if (payload.Length >= 8 && payload[..8].SequenceEqual("OpusHead"u8))
            throw new InvalidDataException("OGG streams other than Vorbis are not supported (this one is Opus).");
        // The identification header is alone in the first packet, which fills the first segment.
        if (page[26] < 1 || page[c_HeaderSize] != c_IdentificationSize || payload[0] != 1 || !payload.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("OGG first packet is not a Vorbis identification header.");
        var id = payload[..c_IdentificationSize];
        if (BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) throw new InvalidDataException("Vorbis version is not 0.");
        channels = id[11];
        frequency = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        int small = id[28] & 0x0F, large = id[28] >> 4;
        if (small < 6 || large > 13 || small > large) throw new InvalidDataException("Vorbis block sizes are not valid.");
        if ((id[29] & 1) == 0) throw new InvalidDataException("Vorbis identification header lacks its framing bit.");
    }

    // The Ogg checksum: CRC-32 with polynomial 0x04C11DB7, not reflected, initial value 0, computed with
    // the checksum field itself taken as zero.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        var table = s_CrcTable;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ table[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
