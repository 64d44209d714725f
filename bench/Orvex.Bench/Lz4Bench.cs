/*
 * Measures LZ4 packing and unpacking apart: Setup prepares the text and its block once per Size,
 * outside the timings.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Orvex.Bench;

/// <summary>LZ4 blocks of game JSON. MB/s = input size (compress) or output size (decompress) / time.</summary>
[MemoryDiagnoser]
public class Lz4Bench
{
    [Params(10 * 1024, 1024 * 1024)]
    public int Size;

    byte[] m_Text = [];
    byte[] m_Block = [];

    [GlobalSetup]
    public void Setup()
    {
        // Size counts UTF-16 units; each 物品 is 2 of them but 6 UTF-8 bytes, so m_Text exceeds
        // Size.
        m_Text = Encoding.UTF8.GetBytes(NetSamples.Json(Size));
        m_Block = CompressUtil.LZ4Compress(m_Text);
        Console.WriteLine($"// Lz4Bench({Size}): {m_Text.Length} bytes pack to {m_Block.Length}");
    }

    [Benchmark]
    public byte[] Compress() => CompressUtil.LZ4Compress(m_Text);

    /// <summary>
    /// Takes the unpacked length from m_Text, so both arrays must come from one Setup.
    /// </summary>
    [Benchmark]
    public byte[] Decompress() => CompressUtil.LZ4Decompress(m_Block, m_Text.Length);
}
