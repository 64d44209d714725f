using BenchmarkDotNet.Attributes;
using Orvex.Util;

namespace Orvex.Bench;

/// <summary>
/// The client's own MD5 against the platform's on the same 64 MiB file, read the way
/// <see cref="FileUtil.GetMD5FromFile"/> reads it; the goal is to stay within 1.5x of the platform.
/// </summary>
[MemoryDiagnoser]
public class Md5FileBench
{
    private string m_File = "";

    [GlobalSetup]
    public void Setup()
    {
        m_File = Path.Combine(Path.GetTempPath(), "orvex-bench-md5.bin");
        var data = new byte[64 << 20];
        new Random(1).NextBytes(data);
        File.WriteAllBytes(m_File, data);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(m_File);

    [Benchmark(Baseline = true)]
    public string Platform()
    {
        using var stream = File.OpenRead(m_File);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
    }

    [Benchmark]
    public string Client() => FileUtil.GetMD5FromFile(m_File);
}

/// <summary>
/// Masking 1 MB of chat-like text (3,000 common ideographs, some Latin letters and punctuation)
/// against 10,000 words of two to six characters.
/// </summary>
[MemoryDiagnoser]
public class WordFilterBench
{
    private string m_Text = "";

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(3);
        string Word(int length)
        {
            var chars = new char[length];
            for (int i = 0; i < length; i++)
                chars[i] = rng.Next(8) == 0 ? (char)('a' + rng.Next(26)) : (char)(0x4E00 + rng.Next(3000));
            return new string(chars);
        }
        var words = Enumerable.Range(0, 10_000).Select(_ => Word(rng.Next(2, 7))).ToArray();
        WordFilter.Init(words);
        var text = new System.Text.StringBuilder(1 << 20);
        while (text.Length < 1 << 20)
        {
            text.Append(rng.Next(50) == 0 ? words[rng.Next(words.Length)] : Word(rng.Next(1, 8)));
            text.Append(" ，.!"[rng.Next(4)]);
        }
        m_Text = text.ToString(0, 1 << 20);
    }

    [Benchmark]
    public string Filter() => WordFilter.Filter(m_Text, "*");
}
