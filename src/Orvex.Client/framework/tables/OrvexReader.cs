/*
 * Decodes table values from one byte array through a single forward cursor. The reads all reach
 * the buffer through Take, which checks the bounds and advances the cursor, while ReadString and
 * ReadBytes first read a length prefix. Nothing seeks back, so callers must read values in exactly
 * the order the file holds them.
 */
using System.Buffers.Binary;
using System.Text;

namespace OrvexProto.Commons;

/// <summary>
/// The data-table reader over one byte buffer. Reading past the end raises
/// <see cref="EndOfStreamException"/>. Texts are interned per reader, so the many equal names and
/// values of a large table share one string each.
/// </summary>
public sealed class OrvexReader : IOrvexReader
{
    public static readonly DateTime BaseTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Malformed bytes decode to the replacement character instead of throwing.
    /// </summary>
    private static readonly UTF8Encoding s_Utf8 = new(false, false);

    private byte[] m_Buffer;
    private int m_Position;
    private readonly HashSet<string> m_Strings = new(StringComparer.Ordinal);
    /// <summary>
    /// Finds an interned text from a character span, so a repeated text allocates no second string.
    /// </summary>
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> m_StringLookup;
    private char[] m_Chars = new char[256];

    public OrvexReader(byte[] buffer)
    {
        m_Buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));
        m_StringLookup = m_Strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => m_Buffer.Length - m_Position;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting keeps the test from overflowing, as m_Position + count could for a huge
        // count.
        if (count < 0 || count > m_Buffer.Length - m_Position)
        {
            // Moving to the end leaves Remaining at 0, so a caller that catches the exception
            // cannot resume in the middle of a record.
            m_Position = m_Buffer.Length;
            throw new EndOfStreamException("Unable to read beyond the end of the stream.");
        }
        var span = new ReadOnlySpan<byte>(m_Buffer, m_Position, count);
        m_Position += count;
        return span;
    }

    public bool ReadBool() => Take(1)[0] == 1;

    public sbyte ReadInt8() => (sbyte)Take(1)[0];

    public byte ReadUInt8() => Take(1)[0];

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public long ReadDateTime() => ReadInt64();

    public string ReadString()
    {
        // The prefix counts UTF-8 bytes, not characters, up to 65535.
        int length = ReadUInt16();
        if (length == 0)
            return string.Empty;
        var bytes = Take(length);
        // UTF-8 never decodes to more chars than it has bytes, so the byte length is room enough.
        // From 256, a 300-byte text grows the buffer to 512 and a 600-byte one to 600.
        if (m_Chars.Length < length)
            m_Chars = new char[Math.Max(length, m_Chars.Length * 2)];
        int count = s_Utf8.GetChars(bytes, m_Chars);
        var chars = new ReadOnlySpan<char>(m_Chars, 0, count);
        if (m_StringLookup.TryGetValue(chars, out var interned))
            return interned;
        var text = new string(chars);
        m_Strings.Add(text);
        return text;
    }

    public byte[] ReadBytes()
    {
        int length = ReadInt32();
        // The copy keeps the result independent of the reader's buffer; Take refuses a negative
        // length.
        return Take(length).ToArray();
    }

    public void Dispose()
    {
        m_Buffer = [];
        m_Position = 0;
        m_Strings.Clear();
    }
}
