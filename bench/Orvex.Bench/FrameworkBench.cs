/*
 * Times three pieces of client code: hashing a file, masking words in a text and loading a data
 * table. Each class builds its input once in its setup, from a fixed seed or a formula, so that
 * separate runs work on the same data. The timed methods only read that input. The table is
 * written byte by byte in the setup, so its layout has to agree with what the serializer reads.
 */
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
        // 64 << 20 is 67,108,864 bytes.
        var data = new byte[64 << 20];
        new Random(1).NextBytes(data);
        File.WriteAllBytes(m_File, data);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(m_File);

    [Benchmark(Baseline = true)]
    public string Platform()
    {
        // Hashing from the open stream avoids holding the whole file in one array.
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
        // About one character in eight is a Latin letter, the others come from the 3,000 code
        // points starting at 0x4E00. All calls draw from the one generator, so changing their
        // order changes the words and the text.
        string Word(int length)
        {
            var chars = new char[length];
            for (int i = 0; i < length; i++)
                chars[i] = rng.Next(8) == 0 ? (char)('a' + rng.Next(26)) : (char)(0x4E00 + rng.Next(3000));
            return new string(chars);
        }
        // The upper bound 7 is exclusive, which gives two to six characters. ToArray runs the
        // query once; without it, each enumeration would draw new words and the text would not
        // contain those given to the filter.
        var words = Enumerable.Range(0, 10_000).Select(_ => Word(rng.Next(2, 7))).ToArray();
        WordFilter.Init(words);
        var text = new System.Text.StringBuilder(1 << 20);
        while (text.Length < 1 << 20)
        {
            // About one piece in fifty is a listed word, so the filter has matches to mask. The
            // loop may overshoot, hence the cut to exactly 1,048,576 characters at the end.
            text.Append(rng.Next(50) == 0 ? words[rng.Next(words.Length)] : Word(rng.Next(1, 8)));
            text.Append(" ，.!"[rng.Next(4)]);
        }
        m_Text = text.ToString(0, 1 << 20);
    }

    [Benchmark]
    public string Filter() => WordFilter.Filter(m_Text, "*");
}

/// <summary>
/// Loading a 100,000-row data table (key, texts from a small vocabulary, a localised text, numbers,
/// an array and a nested class) into script maps.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private byte[] m_Table = [];
    private Orvex.Script m_Script = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Script = new Orvex.Script();
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        // The prefix is a two-byte count of UTF-8 bytes, not of characters, so a string may take
        // at most 65,535 bytes. BinaryWriter's own string overload writes a different prefix.
        void Str(string s)
        {
            var b = System.Text.Encoding.UTF8.GetBytes(s);
            w.Write((ushort)b.Length);
            w.Write(b);
        }
        // With a custom type the kind is not written, which is why Pos can pass 0.
        void Field(string name, int kind, bool array = false, string? custom = null)
        {
            if (custom != null)
            {
                w.Write((sbyte)1);
                Str(custom);
            }
            else
            {
                w.Write((sbyte)0);
                w.Write((sbyte)kind);
            }
            w.Write((sbyte)(array ? 1 : 0));
            Str(name);
        }
        const int rows = 100_000;
        w.Write(rows);
        Str("0123456789abcdef0123456789abcdef");
        // This count must match the number of Field calls that follow, as must the 2 before the
        // fields of Point.
        w.Write(7);
        Field("Id", 5);
        Field("Type", 11);
        Field("$Name", 11);
        Field("Price", 9);
        Field("Weight", 10);
        Field("Tags", 5, array: true);
        Field("Pos", 0, custom: "Point");
        w.Write(1);
        Str("Point");
        w.Write((sbyte)0);
        w.Write(2);
        Field("x", 5);
        Field("y", 5);
        string[] types = ["weapon", "armor", "food", "tool", "gem"];
        for (int i = 0; i < rows; i++)
        {
            // Values carry no names, so their order and widths must follow the field list above;
            // Tags has its length, 3, in front. Row 300 holds 300, "weapon", "item name 300", 150,
            // 75, the tags 300 to 302 and the point (44, 2).
            w.Write(i);
            Str(types[i % types.Length]);
            Str("item name " + i);
            w.Write(i * 0.5f);
            w.Write(i * 0.25);
            w.Write(3);
            w.Write(i);
            w.Write(i + 1);
            w.Write(i + 2);
            w.Write(i % 128);
            w.Write(i / 128);
        }
        m_Table = stream.ToArray();
        OrvexProto.Commons.OrvexSerializer.GetAllL10NValues = null;
    }

    [Benchmark]
    public int Load()
    {
        OrvexProto.Commons.OrvexSerializer.ResetL10NValues();
        // A new map for each call, so that every load starts from an empty one.
        var rows = new Orvex.Runtime.ScriptMapObject(m_Script);
        OrvexProto.Commons.OrvexSerializer.ReadDatas("item", new OrvexProto.Commons.OrvexReader(m_Table), rows, "item", "Id", "");
        return rows.Count();
    }
}
