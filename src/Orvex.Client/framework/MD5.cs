/*
 * Computes MD5 digests over data given whole or in pieces. The static Digest path and the
 * HashAlgorithm overrides both drive Context: Init sets the start state, Update counts the length
 * and hands full 64-byte blocks to Transform, and Final pads the message and writes 16 bytes.
 * Context does not own its partial block, so a caller must pass the same 64-byte buffer to Update
 * and Final: m_Buffer for the object, a stack buffer for Digest. The object's fields are shared
 * without locking, so one instance can work on only one message at a time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Orvex.Util;

/// <summary>
/// The MD5 digest of RFC 1321, written out here so that every digest text of the client comes from
/// one implementation whatever the platform's crypto library offers. Incremental use follows
/// <see cref="HashAlgorithm"/>.
/// </summary>
public sealed class MD5 : HashAlgorithm
{
    private const int c_BlockSize = 64;

    /// <summary>
    /// Digest words carried between calls. They are valid only together with the counts and
    /// m_Buffer, so Load and Store move all six words at once.
    /// </summary>
    private uint m_A, m_B, m_C, m_D;
    // Message length in bits, low and high words.
    private uint m_CountLow, m_CountHigh;
    /// <summary>
    /// Input bytes still waiting for a full block, 0 to 63 between calls. The fill level comes from
    /// m_CountLow, so resetting the counts is enough to discard old content.
    /// </summary>
    private readonly byte[] m_Buffer = new byte[c_BlockSize];

    public MD5()
    {
        // Given in bits; the base class reports its HashSize from this field.
        HashSizeValue = 128;
        Initialize();
    }

    public override void Initialize()
    {
        var s = new Context();
        s.Init();
        Store(s);
    }

    public override bool CanReuseTransform => true;
    public override bool CanTransformMultipleBlocks => true;
    public override int InputBlockSize => 1;
    public override int OutputBlockSize => 1;

    /// <summary>The digest text of the text's UTF-8 bytes.</summary>
    public static string GetMd5String(string text) => GetMd5String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns 32 lowercase hex characters. A null array converts to an empty span and so gives the
    /// same text as an empty one.
    /// </summary>
    public static string GetMd5String(byte[] bytes)
    {
        Span<byte> digest = stackalloc byte[16];
        Digest(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Hashes from the stream's current position to its end, and leaves the stream open for the
    /// caller.
    /// </summary>
    public static string GetMd5String(Stream stream)
    {
        using var md5 = new MD5();
        return Convert.ToHexStringLower(md5.ComputeHash(stream));
    }

    /// <summary>One-shot digest of a byte range without allocating a hash object.</summary>
    public static void Digest(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        Span<byte> pending = stackalloc byte[c_BlockSize];
        var md5 = new Context();
        md5.Init();
        md5.Update(data, pending);
        md5.Final(digest, pending);
    }

    protected override void HashCore(byte[] array, int ibStart, int cbSize) =>
        HashCore(array.AsSpan(ibStart, cbSize));

    protected override void HashCore(ReadOnlySpan<byte> source)
    {
        // Load returns a copy, so without the Store below the new counts and digest words would be
        // lost while m_Buffer had already changed.
        var s = Load();
        s.Update(source, m_Buffer);
        Store(s);
    }

    protected override byte[] HashFinal()
    {
        var digest = new byte[16];
        var s = Load();
        s.Final(digest, m_Buffer);
        // Final has mixed the padding into the state; starting over here lets the same object hash
        // another message.
        Initialize();
        return digest;
    }

    protected override bool TryHashFinal(Span<byte> destination, out int bytesWritten)
    {
        // Checked before any state is touched, so a refused call leaves the running digest intact.
        if (destination.Length < 16)
        {
            bytesWritten = 0;
            return false;
        }
        var s = Load();
        s.Final(destination, m_Buffer);
        Initialize();
        bytesWritten = 16;
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        // Wipes message bytes left over from the last partial block.
        Array.Clear(m_Buffer);
        base.Dispose(disposing);
    }

    private Context Load() =>
        new() { A = m_A, B = m_B, C = m_C, D = m_D, CountLow = m_CountLow, CountHigh = m_CountHigh };

    private void Store(in Context s)
    {
        m_A = s.A; m_B = s.B; m_C = s.C; m_D = s.D;
        m_CountLow = s.CountLow; m_CountHigh = s.CountHigh;
    }

    // The working state lives in a struct so that the one-shot path runs entirely in registers and on
    // the stack; the object form copies it in and out around each call.
    private struct Context
    {
        public uint A, B, C, D, CountLow, CountHigh;

        public void Init()
        {
            A = 0x67452301;
            B = 0xefcdab89;
            C = 0x98badcfe;
            D = 0x10325476;
            CountLow = 0;
            CountHigh = 0;
        }

        // `block` holds the bytes of a started block: (CountLow >> 3) & 63 of them.
        public void Update(ReadOnlySpan<byte> data, Span<byte> block)
        {
            // The low count word is in bits, so shifting by 3 gives bytes: after 70 bytes it holds
            // 560, and (560 >> 3) & 63 = 6 bytes are pending. This must be read before the count
            // is advanced.
            int used = (int)((CountLow >> 3) & 63);
            // The shift drops the top three bits of the length; they are added to CountHigh below.
            // For 536,870,912 bytes (2^29), bits is 0 and the high word grows by 1.
            uint bits = (uint)data.Length << 3;
            CountLow += bits;
            // An unsigned sum smaller than one of its addends has wrapped, so a carry goes into
            // the high word.
            if (CountLow < bits)
                CountHigh++;
            CountHigh += (uint)((ulong)data.Length >> 29);

            if (used > 0)
            {
                // Tops up the started block first. With 60 bytes pending and 10 new ones, 4
                // complete the block and 6 remain for the steps below.
                int take = Math.Min(c_BlockSize - used, data.Length);
                data[..take].CopyTo(block[used..]);
                data = data[take..];
                used += take;
                // Still short of a full block: the bytes are stored and counted, and nothing can
                // be transformed yet.
                if (used < c_BlockSize)
                    return;
                Transform(block);
            }
            // Rounds down to a multiple of 64, so 150 bytes give 128, which are hashed directly
            // from the input without copying.
            int whole = data.Length & ~(c_BlockSize - 1);
            if (whole > 0)
            {
                Transform(data[..whole]);
                data = data[whole..];
            }
            // At most 63 bytes remain, and they go to the start of the block because any earlier
            // content has been consumed by now.
            data.CopyTo(block);
        }

        public void Final(Span<byte> digest, Span<byte> block)
        {
            // 72 is the longest tail: 64 padding bytes when exactly 56 are pending, plus the
            // 8-byte length.
            Span<byte> tail = stackalloc byte[72];
            tail.Clear();
            // Taken before the Update below, which would otherwise count the padding as part of
            // the message length.
            uint low = CountLow, high = CountHigh;
            int used = (int)((low >> 3) & 63);
            // Pads to 56 modulo 64, leaving room for the length. With 3 bytes pending it is 53 (3
            // + 53 + 8 = 64); with 60 it is also 60, and the tail spills into a second block (60 +
            // 60 + 8 = 128).
            int padLength = used < 56 ? 56 - used : 120 - used;
            tail[0] = 0x80;
            BinaryPrimitives.WriteUInt32LittleEndian(tail[padLength..], low);
            BinaryPrimitives.WriteUInt32LittleEndian(tail[(padLength + 4)..], high);
            // The tail always ends on a block boundary, so this call transforms everything and
            // leaves nothing pending.
            Update(tail[..(padLength + 8)], block);
            BinaryPrimitives.WriteUInt32LittleEndian(digest, A);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], B);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], C);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], D);
        }

        /// <summary>
        /// Picks each bit from c where b is 1 and from d where b is 0, using one operation fewer
        /// than the and/or form. The sums in all four step functions must wrap modulo 2^32.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint F(uint a, uint b, uint c, uint d, uint x, uint t, int s) =>
            BitOperations.RotateLeft(a + (d ^ (b & (c ^ d))) + x + t, s) + b;

        /// <summary>
        /// Same selection as F with d as the selector: b where d is 1, c where it is 0.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint G(uint a, uint b, uint c, uint d, uint x, uint t, int s) =>
            BitOperations.RotateLeft(a + (c ^ (d & (b ^ c))) + x + t, s) + b;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint H(uint a, uint b, uint c, uint d, uint x, uint t, int s) =>
            BitOperations.RotateLeft(a + (b ^ c ^ d) + x + t, s) + b;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint I(uint a, uint b, uint c, uint d, uint x, uint t, int s) =>
            BitOperations.RotateLeft(a + (c ^ (b | ~d)) + x + t, s) + b;

        /// <summary>
        /// The length must be a multiple of 64: the words are read through unchecked references, so
        /// a partial block would read past the span. Update passes only the full block buffer or a
        /// rounded-down slice.
        /// </summary>
        private void Transform(ReadOnlySpan<byte> blocks)
        {
            uint a = A, b = B, c = C, d = D;
            ref byte p = ref MemoryMarshal.GetReference(blocks);
            for (int offset = 0; offset < blocks.Length; offset += c_BlockSize)
            {
                ref byte q = ref Unsafe.Add(ref p, offset);
                uint x0 = Word(ref q, 0), x1 = Word(ref q, 1), x2 = Word(ref q, 2), x3 = Word(ref q, 3);
                uint x4 = Word(ref q, 4), x5 = Word(ref q, 5), x6 = Word(ref q, 6), x7 = Word(ref q, 7);
                uint x8 = Word(ref q, 8), x9 = Word(ref q, 9), x10 = Word(ref q, 10), x11 = Word(ref q, 11);
                uint x12 = Word(ref q, 12), x13 = Word(ref q, 13), x14 = Word(ref q, 14), x15 = Word(ref q, 15);
                // Kept so that the block's input state can be added back after the four rounds.
                uint aa = a, bb = b, cc = c, dd = d;

                // Round 1: shifts S11..S14 = 7, 12, 17, 22.
                a = F(a, b, c, d, x0, 0xd76aa478, 7); d = F(d, a, b, c, x1, 0xe8c7b756, 12);
                c = F(c, d, a, b, x2, 0x242070db, 17); b = F(b, c, d, a, x3, 0xc1bdceee, 22);
                a = F(a, b, c, d, x4, 0xf57c0faf, 7); d = F(d, a, b, c, x5, 0x4787c62a, 12);
                c = F(c, d, a, b, x6, 0xa8304613, 17); b = F(b, c, d, a, x7, 0xfd469501, 22);
                a = F(a, b, c, d, x8, 0x698098d8, 7); d = F(d, a, b, c, x9, 0x8b44f7af, 12);
                c = F(c, d, a, b, x10, 0xffff5bb1, 17); b = F(b, c, d, a, x11, 0x895cd7be, 22);
                a = F(a, b, c, d, x12, 0x6b901122, 7); d = F(d, a, b, c, x13, 0xfd987193, 12);
                c = F(c, d, a, b, x14, 0xa679438e, 17); b = F(b, c, d, a, x15, 0x49b40821, 22);

                // Round 2: S21..S24 = 5, 9, 14, 20.
                a = G(a, b, c, d, x1, 0xf61e2562, 5); d = G(d, a, b, c, x6, 0xc040b340, 9);
                // Step i of this round, counted from 0, reads word (1 + 5i) mod 16; this line
                // starts at i = 2 with word 11.
                c = G(c, d, a, b, x11, 0x265e5a51, 14); b = G(b, c, d, a, x0, 0xe9b6c7aa, 20);
                a = G(a, b, c, d, x5, 0xd62f105d, 5); d = G(d, a, b, c, x10, 0x02441453, 9);
                c = G(c, d, a, b, x15, 0xd8a1e681, 14); b = G(b, c, d, a, x4, 0xe7d3fbc8, 20);
                a = G(a, b, c, d, x9, 0x21e1cde6, 5); d = G(d, a, b, c, x14, 0xc33707d6, 9);
                c = G(c, d, a, b, x3, 0xf4d50d87, 14); b = G(b, c, d, a, x8, 0x455a14ed, 20);
                a = G(a, b, c, d, x13, 0xa9e3e905, 5); d = G(d, a, b, c, x2, 0xfcefa3f8, 9);
                c = G(c, d, a, b, x7, 0x676f02d9, 14); b = G(b, c, d, a, x12, 0x8d2a4c8a, 20);

                // Round 3: S31..S34 = 4, 11, 16, 23.
                a = H(a, b, c, d, x5, 0xfffa3942, 4); d = H(d, a, b, c, x8, 0x8771f681, 11);
                // Here step i reads word (5 + 3i) mod 16, so i = 3 gives 14.
                c = H(c, d, a, b, x11, 0x6d9d6122, 16); b = H(b, c, d, a, x14, 0xfde5380c, 23);
                a = H(a, b, c, d, x1, 0xa4beea44, 4); d = H(d, a, b, c, x4, 0x4bdecfa9, 11);
                c = H(c, d, a, b, x7, 0xf6bb4b60, 16); b = H(b, c, d, a, x10, 0xbebfbc70, 23);
                a = H(a, b, c, d, x13, 0x289b7ec6, 4); d = H(d, a, b, c, x0, 0xeaa127fa, 11);
                c = H(c, d, a, b, x3, 0xd4ef3085, 16); b = H(b, c, d, a, x6, 0x04881d05, 23);
                a = H(a, b, c, d, x9, 0xd9d4d039, 4); d = H(d, a, b, c, x12, 0xe6db99e5, 11);
                c = H(c, d, a, b, x15, 0x1fa27cf8, 16); b = H(b, c, d, a, x2, 0xc4ac5665, 23);

                // Round 4: S41..S44 = 6, 10, 15, 21.
                a = I(a, b, c, d, x0, 0xf4292244, 6); d = I(d, a, b, c, x7, 0x432aff97, 10);
                // Here step i reads word 7i mod 16, so i = 3 gives 21 mod 16 = 5.
                c = I(c, d, a, b, x14, 0xab9423a7, 15); b = I(b, c, d, a, x5, 0xfc93a039, 21);
                a = I(a, b, c, d, x12, 0x655b59c3, 6); d = I(d, a, b, c, x3, 0x8f0ccc92, 10);
                c = I(c, d, a, b, x10, 0xffeff47d, 15); b = I(b, c, d, a, x1, 0x85845dd1, 21);
                a = I(a, b, c, d, x8, 0x6fa87e4f, 6); d = I(d, a, b, c, x15, 0xfe2ce6e0, 10);
                c = I(c, d, a, b, x6, 0xa3014314, 15); b = I(b, c, d, a, x13, 0x4e0811a1, 21);
                a = I(a, b, c, d, x4, 0xf7537e82, 6); d = I(d, a, b, c, x11, 0xbd3af235, 10);
                c = I(c, d, a, b, x2, 0x2ad7d2bb, 15); b = I(b, c, d, a, x9, 0xeb86d391, 21);

                a += aa; b += bb; c += cc; d += dd;
            }
            A = a; B = b; C = c; D = d;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Word(ref byte block, int index)
        {
            // Input may start at any address, hence the unaligned read. MD5 words are
            // little-endian, so big-endian machines swap the bytes.
            uint w = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref block, index * 4));
            return BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w);
        }
    }
}
