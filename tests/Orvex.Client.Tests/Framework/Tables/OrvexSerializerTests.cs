/*
 * Loads binary tables built in memory through OrvexSerializer.ReadDatas and checks the script
 * values, the row keys and the translated texts that come out, then feeds it damaged and crafted
 * files. The translation source and the values fetched from it are static, so the constructor and
 * Dispose both reset them and the class runs in the "Statics" collection. Tests go through Load,
 * which fills a new map, and Provide, which installs a translation source. Whatever makes a load
 * fail, the target map has to stay empty.
 */
using Orvex.Runtime;
using OrvexProto.Commons;
using ScriptEngine = Orvex.Script;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class OrvexSerializerTests : IDisposable
{
    /// <summary>
    /// Owns the script objects a test creates; the maps built by Load and Provide belong to this
    /// one engine.
    /// </summary>
    private readonly ScriptEngine m_Script = new();

    public OrvexSerializerTests() => OrvexSerializer.ResetL10NValues();

    public void Dispose()
    {
        OrvexSerializer.GetAllL10NValues = null;
        OrvexSerializer.ResetL10NValues();
    }

    // Item table: Title is localised before the key field, Name after it.
    private static byte[] ItemTable() => new TableFileWriter()
        .Head(3, "0123456789abcdef0123456789abcdef",
            ["$Title:STRING", "Id:INT32", "$Name:STRING", "$Count:INT32", "Tags:STRING[]", "$Notes:STRING[]", "Kind:@Kind",
             "Pos:@Point", "Flag:BOOL", "Big:INT64", "U:UINT64", "Blob:BYTES", "Odd:UINT8", "Nothing:UINT8"], 2)
        .Enum("Kind", ("Sword", 1), ("Shield", 2))
        .Class("Point", "x:FLOAT", "y:DOUBLE")
        // Nothing is declared UINT8 but patched below to the unknown kind 14, which reads no bytes.
        .Row(w => w.String("t1").Int32(1).String("sword").String("3").Int32(2).String("a").String("b")
            .Int32(1).String("note").Int32(1).Float(1.5f).Double(-2).Int8(1).Int64(1L << 40).UInt64(ulong.MaxValue)
            .Bytes([7, 8]).UInt8(200))
        .Row(w => w.String("").Int32(2).String("shield").String("").Int32(0).Int32(0).Int32(2).Float(0).Double(0)
            .Int8(2).Int64(-1).UInt64(0).Bytes([]).UInt8(0))
        .Row(w => w.String("t3").Int32(1).String("sword again").String("").Int32(0).Int32(0).Int32(1).Float(0).Double(0)
            .Int8(0).Int64(0).UInt64(0).Bytes([]).UInt8(0))
        .ToArray()
        .PatchKind("Nothing", 14);

    /// <summary>
    /// The key name picks the field whose value becomes the row's key in the map, and the file name
    /// becomes the first part of each translation key, as in "item.2.Name".
    /// </summary>
    private ScriptMapObject Load(byte[] bytes, string keyName = "Id", string fileName = "item")
    {
        var rows = new ScriptMapObject(m_Script);
        OrvexSerializer.ReadDatas(fileName, new OrvexReader(bytes), rows, "Item", keyName, "");
        return rows;
    }

    /// <summary>
    /// Builds the shape the serializer expects: a map from translation key to a record whose
    /// "Value" member holds the text. The map is built when the serializer asks for it, not when
    /// Provide is called.
    /// </summary>
    private void Provide(params (string Key, string Value)[] translations) => OrvexSerializer.GetAllL10NValues = () =>
    {
        var map = new ScriptMapObject(m_Script);
        foreach (var (key, value) in translations)
        {
            var entry = new ScriptMapStringPolling(m_Script, 1);
            entry.SetValue("Value", new ScriptValue(value));
            map.SetValue(key, new ScriptValue(entry));
        }
        return map;
    };

    /// <summary>
    /// The key must have the type the loader produced: an INT32 key is looked up as a double such
    /// as 1.0, an INT64 key as a long.
    /// </summary>
    private static ScriptMapStringPolling Row(ScriptMapObject rows, object key) =>
        rows.GetValue(key).Get<ScriptMapStringPolling>() ?? throw new InvalidOperationException("no row " + key);

    [Fact]
    public void RowsLoadIntoMapsKeyedByTheKeyField()
    {
        // "item..Title" has an empty middle part because Title is read before Id, when the row's
        // key is not yet known. Name comes after Id and gets "item.1.Name".
        Provide(("item.1.Name", "剑"), ("item..Title", "标题"), ("item.2.Name", "盾"));
        var rows = Load(ItemTable());
        Assert.Equal(2, rows.Count());

        // The later row with key 1 replaced the first, which had used up both of its translations.
        var one = Row(rows, 1.0);
        Assert.Equal("需要翻译!!! item..Title - t3", one.GetValue("Title").ToString());
        Assert.Equal("需要翻译!!! item.1.Name - sword again", one.GetValue("Name").ToString());
        // The key field is called "Id", so the loader adds an "ID" member holding the same key.
        Assert.Equal(1.0, one.GetValue("ID").Value);

        var two = Row(rows, 2.0);
        Assert.Equal("盾", two.GetValue("Name").ToString());
        // An empty text stays empty: it gets neither a translation nor the marker that flags a
        // missing one.
        Assert.Equal("", two.GetValue("Title").ToString());
        Assert.Equal("", two.GetValue("Count").ToString());
        Assert.False(two.GetValue("Flag").IsTrue);
        Assert.Equal(-1L, two.GetValue("Big").Value);
        Assert.Equal(ScriptValue.stringValueType, two.GetValue("Count").valueType);
    }

    [Fact]
    public void FieldKindsBecomeTheirScriptValues()
    {
        // Keyed by Big, unique in every row; the localised fields before it have no row key.
        var rows = Load(ItemTable(), keyName: "Big");
        Assert.Equal(3, rows.Count());
        var row = Row(rows, 1L << 40);
        // No translations are installed here, so each non-empty localised text comes back as the
        // marker, its key and the source text. Count is declared INT32 but, being localised, is
        // stored and returned as text.
        Assert.Equal("需要翻译!!! item..Title - t1", row.GetValue("Title").ToString());
        Assert.Equal("需要翻译!!! item..Name - sword", row.GetValue("Name").ToString());
        Assert.Equal("需要翻译!!! item..Count - 3", row.GetValue("Count").ToString());
        var tags = row.GetValue("Tags").Get<ScriptArray>()!;
        Assert.Equal(["a", "b"], tags.Select(v => v.ToString()));
        // A localised array is not translated: "note" comes back without the marker.
        Assert.Equal(["note"], row.GetValue("Notes").Get<ScriptArray>()!.Select(v => v.ToString()));
        // Numbers up to 32 bits and enum members become doubles, so Sword is 1.0 and the byte 200
        // is 200.0, while INT64 and UINT64 keep their own types and lose no digits.
        Assert.Equal(1.0, row.GetValue("Kind").Value);
        var pos = row.GetValue("Pos").Get<ScriptMapStringPolling>()!;
        Assert.Equal(1.5, pos.GetValue("x").Value);
        Assert.Equal(-2.0, pos.GetValue("y").Value);
        // The extra "ID" member is given to rows, not to records nested in them.
        Assert.False(pos.HasValue("ID"));
        Assert.True(row.GetValue("Flag").IsTrue);
        Assert.Equal(1L << 40, row.GetValue("Big").Value);
        Assert.Equal(ulong.MaxValue, row.GetValue("U").Value);
        Assert.Equal(200.0, row.GetValue("Odd").Value);
        // The unknown kind yields a null value, yet the member itself is still set on the row.
        Assert.Equal(ScriptValue.nullValueType, row.GetValue("Nothing").valueType);
        Assert.True(row.HasValue("Nothing"));
        Assert.Equal(1L << 40, row.GetValue("ID").Value);
    }

    [Fact]
    public void TranslationsAreConsumedUntilReset()
    {
        int asked = 0;
        OrvexSerializer.GetAllL10NValues = () =>
        {
            asked++;
            var map = new ScriptMapObject(m_Script);
            var entry = new ScriptMapStringPolling(m_Script, 1);
            entry.SetValue("Value", new ScriptValue("盾"));
            map.SetValue("item.2.Name", new ScriptValue(entry));
            return map;
        };
        // The first load uses up the only translation, so the second one falls back to the marker.
        // The source is asked once for both loads, and again only after the reset, which makes the
        // translation available once more.
        Assert.Equal("盾", Row(Load(ItemTable()), 2.0).GetValue("Name").ToString());
        Assert.Equal("需要翻译!!! item.2.Name - shield", Row(Load(ItemTable()), 2.0).GetValue("Name").ToString());
        Assert.Equal(1, asked);
        OrvexSerializer.ResetL10NValues();
        Assert.Equal("盾", Row(Load(ItemTable()), 2.0).GetValue("Name").ToString());
        Assert.Equal(2, asked);
    }

    [Fact]
    public void AnIdFieldGetsNoExtraMember()
    {
        // The key field is already named "ID", so the row holds just the two declared members, ID
        // and v.
        var bytes = new TableFileWriter().Head(1, "", ["ID:STRING", "v:INT16"], 0).String("k").Int16(-3).ToArray();
        var row = Row(Load(bytes, keyName: "ID"), "k");
        Assert.Equal(2, row.Count());
        Assert.Equal(-3.0, row.GetValue("v").Value);
    }

    [Fact]
    public void TruncatedTablesFailAndAddNoRow()
    {
        var full = ItemTable();
        // Tries each possible cut, down to one byte short of the end. In that last case two rows
        // are complete and the third lacks only its final byte, and still no row may reach the
        // map.
        for (int length = 0; length < full.Length; length++)
        {
            var rows = new ScriptMapObject(m_Script);
            var e = Record.Exception(() => OrvexSerializer.ReadDatas("item", new OrvexReader(full[..length]), rows, "", "Id", ""));
            Assert.True(e is EndOfStreamException or InvalidDataException, $"length {length}: {e}");
            Assert.Equal(0, rows.Count());
        }
    }

    [Fact]
    public void CorruptLayoutsFailCleanly()
    {
        var unknown = new TableFileWriter().Head(1, "", ["Id:INT32", "p:@Missing"], 0).Int32(1).ToArray();
        // The error names the type that the layout refers to but the file does not define.
        var e = Assert.Throws<KeyNotFoundException>(() => Load(unknown));
        Assert.Contains("Missing", e.Message);

        // A class that holds itself would recurse without end.
        var loop = new TableFileWriter().Head(1, "", ["Id:INT32", "n:@Node"], 1).Class("Node", "next:@Node").Int32(1).ToArray();
        Assert.Throws<InvalidDataException>(() => Load(loop));

        // The array claims int.MaxValue elements with no bytes behind them, so the load has to
        // fail instead of reserving room for that count.
        var hugeArray = new TableFileWriter().Head(1, "", ["Id:INT32", "a:INT32[]"], 0).Int32(1).Int32(int.MaxValue).ToArray();
        Assert.Throws<EndOfStreamException>(() => Load(hugeArray));
    }

    // Files of a few dozen bytes whose counts promise more values than their bytes can hold.
    public static TheoryData<string, byte[], string> CraftedTables()
    {
        // Each of T0 to T39 holds two records of the next type and T40 holds nothing, so a single
        // row would expand to 2^40 empty records, about a trillion, without reading a byte for
        // them. Checking counts against the remaining bytes alone does not catch this, since no
        // count is large.
        var nested = new TableFileWriter().Head(1, "", ["Id:INT32", "t:@T0"], 41);
        for (int i = 0; i < 40; i++)
            nested.Class("T" + i, "a:@T" + (i + 1), "b:@T" + (i + 1));
        nested.Class("T40").Int32(1);
        return new()
        {
            { "rows of an empty class", new TableFileWriter().Head(int.MaxValue, "", ["e:@Empty"], 1).Class("Empty").ToArray(), "e" },
            { "an array of empty records", new TableFileWriter().Head(1, "", ["Id:INT32", "a:@Empty[]"], 1).Class("Empty").Int32(1).Int32(int.MaxValue).ToArray(), "Id" },
            { "an array of unknown kinds", new TableFileWriter().Head(1, "", ["Id:INT32", "a:UINT8[]"], 0).Int32(1).Int32(int.MaxValue).ToArray().PatchKind("a", 14), "Id" },
            { "rows longer than the file", new TableFileWriter().Head(int.MaxValue, "", ["Id:INT32"], 0).Int32(1).ToArray(), "Id" },
            { "40 nested pairs of empty records", nested.ToArray(), "Id" },
        };
    }

    [Theory]
    [MemberData(nameof(CraftedTables))]
    public void CraftedCountsAreRefusedBeforeTheyAllocate(string what, byte[] table, string keyName)
    {
        // The exception alone is not enough: the load must also stay under 64 MiB and one second,
        // so a reader that first expands the records and then fails does not pass.
        var rows = new ScriptMapObject(m_Script);
        // This counter covers the current thread only and never goes down when memory is
        // collected, so the difference is what the load allocated, undisturbed by other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var e = Record.Exception(() => OrvexSerializer.ReadDatas("crafted", new OrvexReader(table), rows, "", keyName, ""));
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e is InvalidDataException or EndOfStreamException, what + ": " + e);
        Assert.Contains("crafted", e!.Message);
        Assert.Equal(0, rows.Count());
        Assert.True(allocated < 64L << 20, $"{what}: {allocated} bytes allocated");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{what}: {clock.Elapsed}");
    }

    [Fact]
    public void RecordsThatReadNothingStillLoadWhereNoCountMultipliesThem()
    {
        // An empty class as a plain field, an empty array of it and no rows at all are all fine.
        var bytes = new TableFileWriter().Head(1, "", ["Id:INT32", "e:@Empty", "a:@Empty[]", "n:@Node[]"], 2).Class("Empty")
            .Class("Node", "v:INT8", "kids:@Node[]")
            .Int32(7).Int32(0).Int32(2).Int8(1).Int32(1).Int8(2).Int32(0).Int8(3).Int32(0).ToArray();
        // The data after Id 7 reads as follows: e takes no bytes, a has 0 elements, n has 2. The
        // first node is v 1 with one child, v 2, which has no children; the second is v 3 without
        // children. A type may therefore contain itself through an array, because a count of 0
        // ends the nesting.
        var row = Row(Load(bytes), 7.0);
        Assert.Equal(0, row.GetValue("e").Get<ScriptMapStringPolling>()!.Count());
        var nodes = row.GetValue("n").Get<ScriptArray>()!;
        Assert.Equal(2, nodes.Count());
        // With 0 rows the field x may even name a type the file does not define.
        var empty = new TableFileWriter().Head(0, "", ["e:@Empty", "x:@Missing"], 1).Class("Empty").ToArray();
        Assert.Equal(0, Load(empty, keyName: "e").Count());
    }

    [Fact]
    public void MutatedTablesFailCleanly()
    {
        var original = ItemTable();
        // The fixed seed repeats the same mutations on each run, so the round number in a failure
        // message leads back to the same bytes.
        var random = new Random(37);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])original.Clone();
            // Overwrites one to three bytes, and about one round in four is also cut short. A
            // change may hit only a value and leave a loadable table, so no exception is a valid
            // outcome too; a changed type name explains why KeyNotFoundException is accepted here.
            for (int n = random.Next(1, 4); n > 0; n--)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0)
                bytes = bytes[..random.Next(bytes.Length)];
            var rows = new ScriptMapObject(m_Script);
            var e = Record.Exception(() => OrvexSerializer.ReadDatas("item", new OrvexReader(bytes), rows, "", "Id", ""));
            Assert.True(e is null or EndOfStreamException or InvalidDataException or KeyNotFoundException, $"round {round}: {e}");
            if (e != null)
                Assert.Equal(0, rows.Count());
        }
    }

    [Fact]
    public void MissingInputsFailAtOnce()
    {
        var reader = new OrvexReader(ItemTable());
        Assert.Throws<ArgumentNullException>(() => OrvexSerializer.ReadDatas("item", reader, null!, "", "Id", ""));
        // The table has plenty of bytes, so reaching the end here shows that the refused call has
        // still finished with its reader. A caller cannot go on reading from it.
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt8());
        Assert.Throws<ArgumentNullException>(() => OrvexSerializer.ReadDatas("item", null!, new ScriptMapObject(m_Script), "", "Id", ""));
    }

    [Fact]
    public void BadTranslationKeysFailTheFill()
    {
        OrvexSerializer.GetAllL10NValues = () =>
        {
            var map = new ScriptMapObject(m_Script);
            // Translation keys have to be strings; the number 5.0 makes the load fail instead of
            // being skipped.
            map.SetValue(5.0, new ScriptValue("x"));
            return map;
        };
        Assert.Throws<InvalidDataException>(() => Load(ItemTable()));
    }
}

/// <summary>
/// Helpers that let a table be written as one call chain. Row only groups the writes of a single
/// row: the format has no separator, so the fields must match the layout in order and width.
/// </summary>
internal static class TableFileWriterRows
{
    public static TableFileWriter Row(this TableFileWriter writer, Action<TableFileWriter> fields)
    {
        fields(writer);
        return writer;
    }

    /// <summary>Rewrites the basic kind byte of the named main-layout field.</summary>
    public static byte[] PatchKind(this byte[] table, string field, byte kind)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(field);
        for (int i = 0; i + name.Length < table.Length; i++)
        {
            // A name is preceded by its two length bytes, low byte first, so "Nothing" is matched
            // only after 7 and 0. This keeps a longer name that merely contains the text from
            // matching. The first hit is patched, in place, and the main layout comes before the
            // custom types.
            if (table.AsSpan(i, name.Length).SequenceEqual(name) && table[i - 2] == name.Length && table[i - 1] == 0)
            {
                // ... custom flag 0, kind, array flag, name length (2 bytes), name
                table[i - 4] = kind;
                return table;
            }
        }
        throw new InvalidOperationException("field not found: " + field);
    }
}
