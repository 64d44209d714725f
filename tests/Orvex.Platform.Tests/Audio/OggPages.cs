/*
 * Walks an Ogg file page by page using the sizes in each header, without bounds checks, and
 * rewrites page checksums in place after a test has edited them.
 */
using System.Buffers.Binary;

namespace Orvex.Platform.Tests.Audio;

/// <summary>Finds the pages of a well-formed Ogg file and seals edited pages with a fresh checksum.</summary>
internal static class OggPages
{
    /// <summary>(start, length) of every page.</summary>
    public static List<(int Start, int Length)> Of(byte[] file)
    {
        var pages = new List<(int, int)>();
        for (int pos = 0; pos < file.Length;)
        {
            // A page is 27 header bytes, one size byte per segment and the segments: sizes 255 and
            // 10 give 27 + 2 + 265 = 294.
            int segments = file[pos + 26];
            int length = 27 + segments;
            for (int i = 0; i < segments; i++) length += file[pos + 27 + i];
            pages.Add((pos, length));
            pos += length;
        }
        return pages;
    }

    public static void Seal(byte[] file, int start, int length)
    {
        // The checksum is computed with its own field set to zero, so the old value must be
        // cleared first.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(start + 22), 0);
        uint crc = 0;
        for (int i = start; i < start + length; i++)
        {
            crc ^= (uint)file[i] << 24;
            for (int bit = 0; bit < 8; bit++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(start + 22), crc);
    }

    public static void SealAll(byte[] file)
    {
        foreach (var (start, length) in Of(file)) Seal(file, start, length);
    }
}
