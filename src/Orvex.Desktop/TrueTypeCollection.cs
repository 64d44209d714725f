using System.Buffers.Binary;

namespace Orvex.Desktop;

/// <summary>
/// Pulls one face out of a TrueType collection (.ttc) as a stand-alone font file, because the window
/// library's font loader only reads single fonts from offset 0. Plain .ttf/.otf data passes through.
/// </summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data)) return data;
        int faces = FaceCount(data);
        if ((uint)index >= (uint)faces) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collection has {faces} faces.");
        if (12 + 4L * index + 4 > data.Length) throw Damaged();
        int face = Check(data, (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index)), 12);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        Check(data, face + 12, tables * 16);

        // Offset table, then the table records, then each table 4-byte aligned; offsets in the
        // records become relative to the new file. Checksums stay valid: the bytes do not change.
        int headerSize = 12 + tables * 16;
        long total = headerSize;
        for (int i = 0; i < tables; i++)
        {
            var record = data.AsSpan(face + 12 + i * 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) throw Damaged();
            total += (length + 3) & ~3;
        }
        // A face's tables do not overlap, so together they fit in the file; more means damaged records.
        if (total > headerSize + data.Length + 3L * tables) throw Damaged();
        var output = new byte[total];
        data.AsSpan(face, headerSize).CopyTo(output);
        int write = headerSize;
        for (int i = 0; i < tables; i++)
        {
            var record = output.AsSpan(12 + i * 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Check(data, offset, length);
            data.AsSpan(offset, length).CopyTo(output.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)write);
            write += (length + 3) & ~3;
        }
        return output;
    }

    private static int Check(byte[] data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw Damaged();
        return offset;
    }

    private static InvalidDataException Damaged() => new("The font collection is damaged: a table lies outside the file.");
}
