using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Reads the headers of a RIFF WAVE file: the format chunk (integer PCM of 8 to 32 bits or float of
/// 32 or 64 bits, plainly or in the extensible form) and the size of the data chunk. A data chunk
/// that claims more than the file holds is cut to what is there, as streamed recorders leave it.
/// </summary>
public static class WavReader
{
    private const ushort c_Pcm = 1, c_Float = 3, c_Extensible = 0xFFFE;

    // The tail shared by the sub-format identifiers of the extensible form (after their first two bytes).
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="InvalidDataException">Not a WAV file, damaged, or of an unsupported encoding.</exception>
    public static AudioClipInfo Read(ReadOnlySpan<byte> data)
    {
        if (!IsWav(data)) throw new InvalidDataException("Not a WAV file.");
        // The RIFF size bounds the chunks when it is smaller than the file (trailing bytes are not ours).
        long riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        int end = (int)Math.Min(riffEnd, data.Length);

        int channels = 0, frequency = 0, blockAlign = 0;
        bool sawFormat = false;
        int pos = 12;
        // Each pass moves past one chunk header, so the walk ends within length / 8 steps.
        while (pos + 8 <= end)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("data"u8))
            {
                if (!sawFormat) throw new InvalidDataException("WAV data chunk comes before the format chunk.");
                long available = Math.Min(size, end - body);
                return AudioClipInfo.Checked(AudioFormat.Wav, channels, frequency, available / blockAlign);
            }
            if (size > end - body) throw new InvalidDataException("WAV chunk runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                ReadFormat(data.Slice(body, (int)size), out channels, out frequency, out blockAlign);
                sawFormat = true;
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(sawFormat ? "WAV data chunk is missing." : "WAV format chunk is missing.");
    }

    private static void ReadFormat(ReadOnlySpan<byte> fmt, out int channels, out int frequency, out int blockAlign)
    {
        if (fmt.Length < 16) throw new InvalidDataException("WAV format chunk is too short.");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == c_Extensible)
        {
            if (fmt.Length < 40 || BinaryPrimitives.ReadUInt16LittleEndian(fmt[16..]) < 22)
                throw new InvalidDataException("WAV extensible format chunk is too short.");
            if (!fmt.Slice(26, 14).SequenceEqual(SubFormatTail)) throw new InvalidDataException("WAV sub-format is not supported.");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        bool supported = tag switch
        {
            c_Pcm => bits is 8 or 16 or 24 or 32,
            c_Float => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new InvalidDataException($"WAV encoding {tag} with {bits} bits per sample is not supported (integer PCM or float only).");
        if (channels < 1 || channels > AudioClipInfo.MaxChannels)
            throw new InvalidDataException($"WAV sound with {channels} channels is not supported (1 to {AudioClipInfo.MaxChannels}).");
        if (blockAlign != channels * (bits / 8)) throw new InvalidDataException($"WAV block size {blockAlign} does not match {channels} channels of {bits} bits.");
        if (rate < 1 || rate > AudioClipInfo.MaxFrequency) throw new InvalidDataException($"WAV sample rate {rate} Hz is not supported.");
        frequency = (int)rate;
    }
}
