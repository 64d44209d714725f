using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvex.Library;

namespace Orvex.Bench;

/// <summary>
/// The engine's JSON reader and writer on a 10 MB document of records (strings with and without
/// escapes, integers, doubles, booleans, nested maps and arrays), beside System.Text.Json's reader
/// and writer on the same text: decode and encode should stay within 3 times the reference. MD5 of
/// 64 MiB: the engine's own digest should stay within 1.5 times the platform's.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class LibraryBench
{
    private readonly byte[] m_Data = new byte[64 * 1024 * 1024];
    private readonly OrvexMD5 m_Md5 = new();
    private Script m_Script = null!;
    private string m_Text = null!;
    private byte[] m_Utf8 = null!;
    private ScriptValue m_Value;
    private JsonNode m_Node = null!;
    private readonly MemoryStream m_Output = new();

    [GlobalSetup]
    public void Setup()
    {
        m_Text = Document(10 * 1024 * 1024);
        m_Utf8 = Encoding.UTF8.GetBytes(m_Text);
        m_Script = new Script();
        m_Value = m_Script.ParseJson(m_Text);
        m_Node = JsonNode.Parse(m_Utf8)!;
        new Random(7).NextBytes(m_Data);
    }

    /// <summary>A seeded document of about <paramref name="size"/> UTF-16 units.</summary>
    internal static string Document(int size)
    {
        var random = new Random(42);
        var builder = new StringBuilder(size + 1024);
        builder.Append('[');
        for (var i = 0; builder.Length < size; i++)
        {
            if (i > 0) builder.Append(',');
            builder.Append("{\"id\":").Append(i)
                .Append(",\"name\":\"item_").Append(random.Next(100000)).Append('"')
                .Append(",\"text\":\"line one\\nline \\\"two\\\" é\"")
                .Append(",\"price\":").Append((random.NextDouble() * 1000).ToString("R", System.Globalization.CultureInfo.InvariantCulture))
                .Append(",\"count\":").Append(random.Next(-1000, 1000))
                .Append(",\"active\":").Append(random.Next(2) == 0 ? "true" : "false")
                .Append(",\"tags\":[\"a\",\"bb\",\"ccc\"]")
                .Append(",\"pos\":{\"x\":").Append(random.Next(128)).Append(",\"y\":").Append(random.Next(128)).Append(",\"z\":null}}");
        }
        builder.Append(']');
        return builder.ToString();
    }

    [Benchmark, BenchmarkCategory("Decode")]
    public ScriptValue OrvexDecode() => m_Script.ParseJson(m_Text);

    /// <summary>The reference: every token read, strings and numbers taken as values.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public int SystemTextJsonReader()
    {
        var reader = new Utf8JsonReader(m_Utf8);
        var count = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                case JsonTokenType.PropertyName:
                    count += reader.GetString()!.Length;
                    break;
                case JsonTokenType.Number:
                    count += (int)reader.GetDouble();
                    break;
                default:
                    count++;
                    break;
            }
        }
        return count;
    }

    [Benchmark, BenchmarkCategory("Decode")]
    public JsonNode? SystemTextJsonNodeParse() => JsonNode.Parse(m_Utf8);

    [Benchmark, BenchmarkCategory("Encode")]
    public string OrvexEncode() => m_Script.ToJson(m_Value);

    [Benchmark(Baseline = true), BenchmarkCategory("Encode")]
    public long SystemTextJsonWriter()
    {
        m_Output.SetLength(0);
        using (var writer = new Utf8JsonWriter(m_Output)) m_Node.WriteTo(writer);
        return m_Output.Length;
    }

    [Benchmark, BenchmarkCategory("Md5")]
    public byte[] OrvexMd5() => m_Md5.ComputeHash(m_Data);

    [Benchmark(Baseline = true), BenchmarkCategory("Md5")]
    public byte[] PlatformMd5() => System.Security.Cryptography.MD5.HashData(m_Data);
}
