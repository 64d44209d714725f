using BenchmarkDotNet.Attributes;
using Orvex.Net;
using TestPeers;

namespace Orvex.Bench;

/// <summary>
/// Cutting a received stream into frames without a socket: 1,000,000 frames of 64 bytes, or 10,000 of
/// 64 KB, fed in 8 KB chunks as the receive loop feeds them. MB/s = stream bytes / time per operation
/// (68 MB and 655 MB). Allocated should be the payload arrays alone; the reader's capacity is printed
/// after the run and must not have grown past its first pass.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FrameCuttingBench
{
    const int c_Chunk = 8192;

    [Params(64, 65536)]
    public int PayloadSize;

    byte[] m_Source = [];
    int m_Passes;
    FrameReader m_Reader = null!;
    int m_CapacityAfterWarmUp = -1;

    [GlobalSetup]
    public void Setup()
    {
        // One pass of the source holds 10,000 small frames or 100 large ones; 100 passes make the stream.
        var frames = PayloadSize == 64 ? 10_000 : 100;
        var frame = GameTestServer.Frame(Enumerable.Range(0, PayloadSize).Select(i => (byte)i).ToArray());
        m_Source = new byte[frame.Length * frames];
        for (var i = 0; i < frames; i++)
            frame.CopyTo(m_Source, i * frame.Length);
        m_Passes = 100;
        m_Reader = new FrameReader();
    }

    [Benchmark]
    public long Cut()
    {
        long bytes = 0;
        var reader = m_Reader;
        for (var pass = 0; pass < m_Passes; pass++)
        {
            for (var at = 0; at < m_Source.Length; at += c_Chunk)
            {
                reader.Append(m_Source.AsSpan(at, Math.Min(c_Chunk, m_Source.Length - at)));
                while (reader.TryCut(out var payload))
                    bytes += payload.Length;
            }
        }
        if (m_CapacityAfterWarmUp < 0)
            m_CapacityAfterWarmUp = reader.Capacity;
        return bytes;
    }

    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// FrameCuttingBench({PayloadSize}): {(long)m_Source.Length * m_Passes} stream bytes per op, " +
            $"reader capacity {m_CapacityAfterWarmUp} after the first op, {m_Reader.Capacity} at the end");
}
