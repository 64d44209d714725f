using System.Buffers;
using K4os.Compression.LZ4;

/// <summary>
/// LZ4 in its plain block form (no frame header, no size prefix, no checksum), as the game protocol
/// packs request and response bodies. The receiver must be told the unpacked length.
/// </summary>
public static class CompressUtil
{
    /// <summary>The largest length <see cref="LZ4Decompress"/> allocates; the length comes from the server.</summary>
    public static int MaxDecompressLength = 16 * 1024 * 1024;

    public static byte[] LZ4Compress(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var bound = LZ4Codec.MaximumOutputSize(bytes.Length);
        var scratch = ArrayPool<byte>.Shared.Rent(bound);
        try
        {
            var length = LZ4Codec.Encode(bytes, scratch.AsSpan(0, bound));
            return scratch.AsSpan(0, length).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Decodes one block that must yield exactly <paramref name="outputLength"/> bytes.</summary>
    public static byte[] LZ4Decompress(byte[] bytes, int outputLength)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return LZ4Decompress(bytes.AsSpan(), outputLength);
    }

    public static byte[] LZ4Decompress(ReadOnlySpan<byte> bytes, int outputLength)
    {
        CheckOutputLength(bytes.Length, outputLength);
        var output = new byte[outputLength];
        var decoded = LZ4Codec.Decode(bytes, output);
        if (decoded != outputLength)
            throw new InvalidDataException(string.Format(
                "LZ4 数据损坏 : 应解出 {0} 字节, 实际 {1}", outputLength, decoded < 0 ? "无法解码" : decoded.ToString()));
        return output;
    }

    // The announced length is checked before anything is allocated from it: one LZ4 sequence can
    // expand at most 255 times, so a block of n bytes never yields more than 255 n + 16.
    static void CheckOutputLength(int inputLength, int outputLength)
    {
        if (outputLength < 0)
            throw new ArgumentOutOfRangeException(nameof(outputLength), outputLength, "LZ4 解压长度不能为负数");
        if (outputLength > MaxDecompressLength)
            throw new ArgumentOutOfRangeException(nameof(outputLength), outputLength,
                string.Format("LZ4 解压长度超过上限 {0}", MaxDecompressLength));
        if (outputLength > 255L * inputLength + 16)
            throw new ArgumentOutOfRangeException(nameof(outputLength), outputLength,
                string.Format("LZ4 解压长度超过 {0} 字节数据块所能解出的长度", inputLength));
    }
}
