using System.Buffers.Binary;

namespace TestPeers;

/// <summary>Sound files made in memory for tests: silent WAV files of a given shape and length.</summary>
public static class SoundFiles
{
    /// <summary>A WAV file of <paramref name="samples"/> silent frames of integer PCM.</summary>
    public static byte[] Wav(int samples, int frequency = 8000, int channels = 1, int bits = 16)
    {
        int block = channels * bits / 8;
        int dataSize = samples * block;
        var file = new byte[44 + dataSize];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataSize));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * block));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)bits);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        return file;
    }

    /// <summary>A silent WAV file of about <paramref name="seconds"/> at <paramref name="frequency"/> Hz, mono.</summary>
    public static byte[] Wav(double seconds, int frequency = 8000) => Wav((int)Math.Round(seconds * frequency), frequency);
}
