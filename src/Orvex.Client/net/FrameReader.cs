using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Orvex.Net;

/// <summary>
/// Collects received bytes and cuts length-prefixed frames off the front: a little-endian length of
/// <see cref="HeadLength"/> bytes (2 unsigned, 4 or 8 signed) counting the payload only, then the
/// payload. One receive loop uses it at a time. Cut frames are only skipped over; the rest moves to
/// the front once per <see cref="Append"/>, so a chunk holding many small frames costs one move.
/// </summary>
public sealed class FrameReader
{
    public const int DefaultMaxFrameLength = 16 * 1024 * 1024;

    byte[] m_Buffer;
    int m_Start;
    int m_Count;

    public FrameReader(int initialSize = OrvexSocket.MAX_BUFFER_LENGTH) => m_Buffer = new byte[initialSize];

    int m_HeadLength = 4;
    int m_MaxFrameLength = DefaultMaxFrameLength;

    /// <summary>Width of the length prefix: 2, 4 or 8 bytes; anything else is refused.</summary>
    public int HeadLength
    {
        get => m_HeadLength;
        set
        {
            if (value is not (2 or 4 or 8))
                throw new ArgumentOutOfRangeException(nameof(value), value, "包头长度只能是 2、4 或 8");
            m_HeadLength = value;
        }
    }

    /// <summary>The longest payload a prefix may announce; a longer one is refused before anything waits for it.</summary>
    public int MaxFrameLength
    {
        get => m_MaxFrameLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            m_MaxFrameLength = value;
        }
    }

    /// <summary>Bytes held that are not cut yet.</summary>
    public int Count => m_Count;

    public int Capacity => m_Buffer.Length;

    public void Reset()
    {
        m_Start = 0;
        m_Count = 0;
        Array.Clear(m_Buffer);
    }

    /// <summary>Adds received bytes; the buffer doubles until it is strictly larger than what it holds.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (m_Start > 0)
        {
            m_Buffer.AsSpan(m_Start, m_Count).CopyTo(m_Buffer);
            m_Start = 0;
        }
        var needed = (long)m_Count + bytes.Length;
        if (needed >= m_Buffer.Length)
        {
            long size = m_Buffer.Length;
            while (needed >= size)
                size *= 2;
            if (size > Array.MaxLength)
                throw new InvalidDataException(string.Format("接收缓冲区超过上限 : {0}", needed));
            var grown = new byte[size];
            m_Buffer.AsSpan(0, m_Count).CopyTo(grown);
            m_Buffer = grown;
        }
        bytes.CopyTo(m_Buffer.AsSpan(m_Count));
        m_Count += bytes.Length;
    }

    /// <summary>
    /// The next complete frame's payload, or false while its bytes have not all arrived. A negative
    /// length, or one above <see cref="MaxFrameLength"/>, raises <see cref="InvalidDataException"/>.
    /// </summary>
    public bool TryCut([NotNullWhen(true)] out byte[]? payload)
    {
        payload = null;
        var head = HeadLength;
        if (m_Count < head)
            return false;
        var prefix = m_Buffer.AsSpan(m_Start, head);
        long length = head switch
        {
            2 => BinaryPrimitives.ReadUInt16LittleEndian(prefix),
            8 => BinaryPrimitives.ReadInt64LittleEndian(prefix),
            _ => BinaryPrimitives.ReadInt32LittleEndian(prefix),
        };
        if (length < 0)
            throw new InvalidDataException(string.Format("包长度为负数 : {0}", length));
        if (length > MaxFrameLength)
            throw new InvalidDataException(string.Format("包长度 {0} 超过上限 {1}", length, MaxFrameLength));
        var frame = head + (int)length;
        if (m_Count < frame)
            return false;
        payload = length == 0 ? [] : m_Buffer.AsSpan(m_Start + head, (int)length).ToArray();
        m_Count -= frame;
        m_Start = m_Count == 0 ? 0 : m_Start + frame;
        return true;
    }
}
