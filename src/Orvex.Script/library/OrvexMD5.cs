/*
 * Computes MD5 digests through the platform's HashAlgorithm contract, with static shortcuts for
 * strings, byte arrays and streams. Input of any chunking passes through Update, which gathers
 * bytes until 64 are present and hands whole blocks to Transform; Transform folds them into the
 * four state words. Final pads the message, appends its bit length and writes the state out as 16
 * bytes. State, bit count and block buffer belong to the instance and change with each chunk, so
 * one instance can carry only one computation at a time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Orvex.Library;

/// <summary>
/// MD5 as RFC 1321 gives it (MD5Init, MD5Update, MD5Final), computed here rather than by a platform
/// service so that digests do not depend on what the host offers. Finishing a digest resets the
/// context, so one instance serves any number of computations.
/// </summary>
public sealed class OrvexMD5 : HashAlgorithm
{
    /// <summary>
    /// Shared by all instances and only read. 64 bytes suffice because Final takes between 1 and 64
    /// of them.
    /// </summary>
    private static readonly byte[] s_Padding = CreatePadding();

    /// <summary>
    /// The running digest: Transform changes it as blocks complete, and Final writes it out.
    /// </summary>
    private readonly uint[] m_State = new uint[4];
    // Bit count, low word first.
    private readonly uint[] m_Count = new uint[2];
    /// <summary>
    /// Input not yet hashed. Between calls it holds 0 to 63 valid bytes, their number derived from
    /// m_Count rather than stored.
    /// </summary>
    private readonly byte[] m_Buffer = new byte[64];

    public OrvexMD5()
    {
        // Counted in bits; the digest is 16 bytes.
        HashSizeValue = 128;
        Initialize();
    }

    private static byte[] CreatePadding()
    {
        var padding = new byte[64];
        padding[0] = 0x80;
        return padding;
    }

    /// <summary>
    /// Leaves m_Buffer alone: a zero count puts the next byte at index 0, and Transform reads the
    /// buffer only once all 64 bytes have been rewritten.
    /// </summary>
    public override void Initialize()
    {
        m_Count[0] = m_Count[1] = 0;
        m_State[0] = 0x67452301;
        m_State[1] = 0xEFCDAB89;
        m_State[2] = 0x98BADCFE;
        m_State[3] = 0x10325476;
    }

    protected override void HashCore(byte[] array, int ibStart, int cbSize) => Update(array.AsSpan(ibStart, cbSize));

    /// <summary>
    /// Takes spans directly; the base version would copy them into an array first.
    /// </summary>
    protected override void HashCore(ReadOnlySpan<byte> source) => Update(source);

    protected override byte[] HashFinal()
    {
        var digest = new byte[16];
        Final(digest);
        return digest;
    }

    protected override bool TryHashFinal(Span<byte> destination, out int bytesWritten)
    {
        // Checked before Final runs, so a destination that is too short leaves the running
        // computation intact.
        if (destination.Length < 16)
        {
            bytesWritten = 0;
            return false;
        }
        Final(destination);
        bytesWritten = 16;
        return true;
    }

    private void Update(ReadOnlySpan<byte> input)
    {
        // Bits to bytes, modulo 64: after 100 bytes the count is 800 and index is 36.
        var index = (int)((m_Count[0] >> 3) & 0x3F);
        var bits = (uint)input.Length << 3;
        // The low word wraps at 32 bits, and a sum smaller than its addend shows that it did:
        // 0xFFFFFFF8 + 16 gives 8, so one is carried.
        if ((m_Count[0] += bits) < bits) m_Count[1]++;
        // The length bits that the shift by 3 pushed out of the low word; nonzero from 536870912
        // bytes in one call.
        m_Count[1] += (uint)((long)input.Length >> 29);

        var partLength = 64 - index;
        var i = 0;
        // With index 36 and 200 input bytes, 28 fill the buffer, two blocks (128 bytes) are hashed
        // straight from the input, and the last 44 are stored from index 0.
        if (input.Length >= partLength)
        {
            input[..partLength].CopyTo(m_Buffer.AsSpan(index));
            Transform(m_State, m_Buffer);
            i = partLength;
            var blocks = (input.Length - i) / 64;
            if (blocks > 0)
            {
                Transform(m_State, input.Slice(i, blocks * 64));
                i += blocks * 64;
            }
            index = 0;
        }
        // Either the tail after whole blocks, or a short input appended behind the bytes already
        // waiting.
        input[i..].CopyTo(m_Buffer.AsSpan(index));
    }

    private void Final(Span<byte> digest)
    {
        Span<byte> bits = stackalloc byte[8];
        // The length must be captured before padding, since Update counts the padding bytes too.
        BinaryPrimitives.WriteUInt32LittleEndian(bits, m_Count[0]);
        BinaryPrimitives.WriteUInt32LittleEndian(bits[4..], m_Count[1]);
        var index = (int)((m_Count[0] >> 3) & 0x3F);
        // Pads to 56 modulo 64, leaving 8 bytes for the length. Three bytes get 53 of padding; at
        // index 56 the length no longer fits, so 64 are added and a further block results.
        var padLength = index < 56 ? 56 - index : 120 - index;
        Update(s_Padding.AsSpan(0, padLength));
        // Completes the block exactly, so Transform has run on everything before the state is
        // read.
        Update(bits);
        for (var i = 0; i < 4; i++) BinaryPrimitives.WriteUInt32LittleEndian(digest[(i * 4)..], m_State[i]);
        Array.Clear(m_Buffer);
        Initialize();
    }

    // ---- the four rounds over each 64-byte block; words are little-endian. The word and the constant
    // are added to `a` before the round function, so that only one addition waits for b, c and d.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint FF(uint a, uint b, uint c, uint d, uint x, int s, uint ac) =>
        BitOperations.RotateLeft(a + x + ac + (d ^ (b & (c ^ d))), s) + b;

    /// <summary>
    /// Bit by bit, d chooses: b where it is 1, c where it is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint GG(uint a, uint b, uint c, uint d, uint x, int s, uint ac) =>
        BitOperations.RotateLeft(a + x + ac + (c ^ (d & (b ^ c))), s) + b;

    /// <summary>
    /// The parity of the three bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint HH(uint a, uint b, uint c, uint d, uint x, int s, uint ac) =>
        BitOperations.RotateLeft(a + x + ac + (b ^ c ^ d), s) + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint II(uint a, uint b, uint c, uint d, uint x, int s, uint ac) =>
        BitOperations.RotateLeft(a + x + ac + (c ^ (b | ~d)), s) + b;

    /// <summary>
    /// No bounds check: block must start 64 readable bytes and index must lie in 0 to 15.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Word(ref byte block, int index) =>
        BitConverter.IsLittleEndian
            ? Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref block, index * 4))
            : BinaryPrimitives.ReverseEndianness(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref block, index * 4)));

    // Optimised at once: one call may cover megabytes, so it must not start in unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform(uint[] state, ReadOnlySpan<byte> blocks)
    {
        uint a0 = state[0], b0 = state[1], c0 = state[2], d0 = state[3];
        ref var start = ref MemoryMarshal.GetReference(blocks);
        // Whole blocks only: callers pass a multiple of 64 bytes.
        for (var offset = 0; offset + 64 <= blocks.Length; offset += 64)
        {
            // The loop condition guarantees the 64 bytes that Word reads without checks.
            ref var block = ref Unsafe.Add(ref start, offset);
            uint x0 = Word(ref block, 0), x1 = Word(ref block, 1), x2 = Word(ref block, 2), x3 = Word(ref block, 3),
                x4 = Word(ref block, 4), x5 = Word(ref block, 5), x6 = Word(ref block, 6), x7 = Word(ref block, 7),
                x8 = Word(ref block, 8), x9 = Word(ref block, 9), x10 = Word(ref block, 10), x11 = Word(ref block, 11),
                x12 = Word(ref block, 12), x13 = Word(ref block, 13), x14 = Word(ref block, 14), x15 = Word(ref block, 15);
            uint a = a0, b = b0, c = c0, d = d0;

            // Each step feeds the next, so their order is fixed. The words are taken in sequence
            // here.
            a = FF(a, b, c, d, x0, 7, 0xd76aa478); d = FF(d, a, b, c, x1, 12, 0xe8c7b756);
            c = FF(c, d, a, b, x2, 17, 0x242070db); b = FF(b, c, d, a, x3, 22, 0xc1bdceee);
            a = FF(a, b, c, d, x4, 7, 0xf57c0faf); d = FF(d, a, b, c, x5, 12, 0x4787c62a);
            c = FF(c, d, a, b, x6, 17, 0xa8304613); b = FF(b, c, d, a, x7, 22, 0xfd469501);
            a = FF(a, b, c, d, x8, 7, 0x698098d8); d = FF(d, a, b, c, x9, 12, 0x8b44f7af);
            c = FF(c, d, a, b, x10, 17, 0xffff5bb1); b = FF(b, c, d, a, x11, 22, 0x895cd7be);
            a = FF(a, b, c, d, x12, 7, 0x6b901122); d = FF(d, a, b, c, x13, 12, 0xfd987193);
            c = FF(c, d, a, b, x14, 17, 0xa679438e); b = FF(b, c, d, a, x15, 22, 0x49b40821);

            // Word index starts at 1 and advances by 5 modulo 16.
            a = GG(a, b, c, d, x1, 5, 0xf61e2562); d = GG(d, a, b, c, x6, 9, 0xc040b340);
            c = GG(c, d, a, b, x11, 14, 0x265e5a51); b = GG(b, c, d, a, x0, 20, 0xe9b6c7aa);
            a = GG(a, b, c, d, x5, 5, 0xd62f105d); d = GG(d, a, b, c, x10, 9, 0x02441453);
            c = GG(c, d, a, b, x15, 14, 0xd8a1e681); b = GG(b, c, d, a, x4, 20, 0xe7d3fbc8);
            a = GG(a, b, c, d, x9, 5, 0x21e1cde6); d = GG(d, a, b, c, x14, 9, 0xc33707d6);
            c = GG(c, d, a, b, x3, 14, 0xf4d50d87); b = GG(b, c, d, a, x8, 20, 0x455a14ed);
            a = GG(a, b, c, d, x13, 5, 0xa9e3e905); d = GG(d, a, b, c, x2, 9, 0xfcefa3f8);
            c = GG(c, d, a, b, x7, 14, 0x676f02d9); b = GG(b, c, d, a, x12, 20, 0x8d2a4c8a);

            // Starts at 5, advances by 3 modulo 16.
            a = HH(a, b, c, d, x5, 4, 0xfffa3942); d = HH(d, a, b, c, x8, 11, 0x8771f681);
            c = HH(c, d, a, b, x11, 16, 0x6d9d6122); b = HH(b, c, d, a, x14, 23, 0xfde5380c);
            a = HH(a, b, c, d, x1, 4, 0xa4beea44); d = HH(d, a, b, c, x4, 11, 0x4bdecfa9);
            c = HH(c, d, a, b, x7, 16, 0xf6bb4b60); b = HH(b, c, d, a, x10, 23, 0xbebfbc70);
            a = HH(a, b, c, d, x13, 4, 0x289b7ec6); d = HH(d, a, b, c, x0, 11, 0xeaa127fa);
            c = HH(c, d, a, b, x3, 16, 0xd4ef3085); b = HH(b, c, d, a, x6, 23, 0x04881d05);
            a = HH(a, b, c, d, x9, 4, 0xd9d4d039); d = HH(d, a, b, c, x12, 11, 0xe6db99e5);
            c = HH(c, d, a, b, x15, 16, 0x1fa27cf8); b = HH(b, c, d, a, x2, 23, 0xc4ac5665);

            // Starts at 0, advances by 7 modulo 16.
            a = II(a, b, c, d, x0, 6, 0xf4292244); d = II(d, a, b, c, x7, 10, 0x432aff97);
            c = II(c, d, a, b, x14, 15, 0xab9423a7); b = II(b, c, d, a, x5, 21, 0xfc93a039);
            a = II(a, b, c, d, x12, 6, 0x655b59c3); d = II(d, a, b, c, x3, 10, 0x8f0ccc92);
            c = II(c, d, a, b, x10, 15, 0xffeff47d); b = II(b, c, d, a, x1, 21, 0x85845dd1);
            a = II(a, b, c, d, x8, 6, 0x6fa87e4f); d = II(d, a, b, c, x15, 10, 0xfe2ce6e0);
            c = II(c, d, a, b, x6, 15, 0xa3014314); b = II(b, c, d, a, x13, 21, 0x4e0811a1);
            a = II(a, b, c, d, x4, 6, 0xf7537e82); d = II(d, a, b, c, x11, 10, 0xbd3af235);
            c = II(c, d, a, b, x2, 15, 0x2ad7d2bb); b = II(b, c, d, a, x9, 21, 0xeb86d391);

            // Adding the block's result to the values it began with chains each block to those
            // before it.
            a0 += a; b0 += b; c0 += c; d0 += d;
        }
        state[0] = a0; state[1] = b0; state[2] = c0; state[3] = d0;
    }

    // ---- one-shot helpers: each uses a fresh instance

    public static byte[] GetMd5Bytes(string source) => GetMd5Bytes(Encoding.UTF8.GetBytes(source));

    public static byte[] GetMd5Bytes(byte[] buffer)
    {
        using var md5 = new OrvexMD5();
        return md5.ComputeHash(buffer);
    }

    public static byte[] GetMd5Bytes(byte[] buffer, int offset, int length)
    {
        using var md5 = new OrvexMD5();
        return md5.ComputeHash(buffer, offset, length);
    }

    /// <summary>
    /// Reads from the stream's current position to its end; the stream stays open, as only the
    /// hasher is disposed.
    /// </summary>
    public static byte[] GetMd5Bytes(Stream stream)
    {
        using var md5 = new OrvexMD5();
        return md5.ComputeHash(stream);
    }

    /// <summary>
    /// Hashes the UTF-8 bytes of the text, without a byte order mark, and returns 32 characters.
    /// </summary>
    public static string GetMd5String(string source) => HashToString(GetMd5Bytes(source));

    public static string GetMd5String(byte[] buffer) => HashToString(GetMd5Bytes(buffer));

    public static string GetMd5String(byte[] buffer, int offset, int length) => HashToString(GetMd5Bytes(buffer, offset, length));

    public static string GetMd5String(Stream stream) => HashToString(GetMd5Bytes(stream));

    /// <summary>Each byte as two lower-case hexadecimal digits, nothing between them.</summary>
    public static string HashToString(byte[] hash) => Convert.ToHexStringLower(hash);
}
