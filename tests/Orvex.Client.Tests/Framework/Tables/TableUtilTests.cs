/*
 * Checks the header reader, the primitive reads of OrvexReader and the warning sink of TableUtil,
 * using small tables made by TableFileWriter. ReadHead is tested in two forms: one returns the
 * described layouts and enums, the other compares a version stamp and returns only the row count.
 * Damaged headers have to end in EndOfStreamException or InvalidDataException.
 */
using OrvexProto.Commons;
using OrvexProto.Table;

namespace Orvex.Client.Tests.Framework;

public class TableUtilTests
{
    /// <summary>
    /// Declares no rows, so a test can append bytes of its own right behind the header.
    /// </summary>
    private static TableFileWriter Sample() => new TableFileWriter()
        .Head(0, "d41d8cd98f00b204e9800998ecf8427e", ["Id:INT32", "$Name:STRING", "Tags:STRING[]", "Kind:@Kind", "Pos:@Point"], 2)
        .Enum("Kind", ("A", 1), ("B", 2))
        .Class("Point", "x:FLOAT", "y:FLOAT");

    [Fact]
    public void HeaderDescribesLayoutAndCustomTypes()
    {
        var head = TableUtil.ReadHead(new OrvexReader(Sample().ToArray()));
        Assert.Equal(["Id", "Name", "Tags", "Kind", "Pos"], head.layout.fields.Select(f => f.name));
        // The leading "$" is taken off the name and shows up as isL10N instead.
        var name = head.layout.fields[1];
        Assert.True(name.isL10N && name.isBasic && name.basicType == BasicEnum.STRING);
        Assert.True(head.layout.fields[2].isArray);
        Assert.Equal("Kind", head.layout.fields[3].customType);
        Assert.False(head.layout.fields[3].isBasic);
        // Custom types are sorted by their kind: enums land in head.enums, classes in
        // head.layouts.
        Assert.Contains("Kind", head.enums);
        Assert.Equal(["x", "y"], head.layouts["Point"].fields.Select(f => f.name));
    }

    [Fact]
    public void ArrayFlagIsOnlyOne()
    {
        // One basic field named "n" whose array flag is 2. The flag is not treated as "anything
        // but zero", so the field counts as a single value.
        var bytes = new TableFileWriter().Int32(0).String("").Int32(1).Int8(0).Int8(5).Int8(2).String("n").Int32(0).ToArray();
        Assert.False(TableUtil.ReadHead(new OrvexReader(bytes)).layout.fields[0].isArray);
    }

    [Fact]
    public void CheckedHeaderComparesTheStampExactly()
    {
        var bytes = Sample().Int32(42).ToArray();
        var reader = new OrvexReader(bytes);
        // The result is the declared row count, 0, and the reader is left on the first byte after
        // the header, where the appended 42 is read next.
        Assert.Equal(0, TableUtil.ReadHead(reader, "t", "d41d8cd98f00b204e9800998ecf8427e"));
        Assert.Equal(42, reader.ReadInt32());

        // The same stamp in capitals is refused, so the comparison is case-sensitive, and the
        // message carries the file name.
        var e = Assert.Throws<InvalidDataException>(() =>
            TableUtil.ReadHead(new OrvexReader(bytes), "item", "D41D8CD98F00B204E9800998ECF8427E"));
        Assert.Equal("文件[item]版本验证失败", e.Message);
    }

    [Fact]
    public void TruncatedOrCorruptHeadersFailCleanly()
    {
        var full = Sample().ToArray();
        // The sample ends with its last custom type, so each shorter prefix cuts something the
        // header needs.
        for (int length = 0; length < full.Length; length++)
        {
            var cut = full[..length];
            var e = Record.Exception(() => TableUtil.ReadHead(new OrvexReader(cut)));
            Assert.True(e is EndOfStreamException or InvalidDataException, $"length {length}: {e}");
        }
        // A field count no file of this size can hold is refused before anything is allocated.
        var huge = new TableFileWriter().Int32(1).String("").Int32(int.MaxValue).ToArray();
        Assert.Throws<EndOfStreamException>(() => TableUtil.ReadHead(new OrvexReader(huge)));
        // A negative count is reported as invalid data, while a count that is too large is
        // reported as the end of the stream.
        var negative = new TableFileWriter().Int32(1).String("").Int32(-3).ToArray();
        Assert.Throws<InvalidDataException>(() => TableUtil.ReadHead(new OrvexReader(negative)));
    }

    [Fact]
    public void ReaderDecodesLittleEndianAndInternsTexts()
    {
        // The reads below must follow this order exactly, since the bytes carry no type
        // information. 4000000000 lies above int.MaxValue and would come back negative from a
        // signed read.
        var bytes = new TableFileWriter().Int8(2).Int16(-2).UInt32(4000000000).Int64(-5).UInt64(ulong.MaxValue)
            .Float(1.5f).Double(-0.25).String("").String("名字").String("名字").Bytes([1, 2, 3]).ToArray();
        using var reader = new OrvexReader(bytes);
        // The byte 2 reads as false, in line with the array flag above.
        Assert.False(reader.ReadBool());
        Assert.Equal(-2, reader.ReadInt16());
        Assert.Equal(4000000000u, reader.ReadUInt32());
        Assert.Equal(-5, reader.ReadInt64());
        Assert.Equal(ulong.MaxValue, reader.ReadUInt64());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(-0.25, reader.ReadDouble());
        Assert.Same(string.Empty, reader.ReadString());
        var first = reader.ReadString();
        Assert.Equal("名字", first);
        // The second "名字" is the same string instance as the first, so a text repeated in a table
        // is kept once.
        Assert.Same(first, reader.ReadString());
        Assert.Equal([1, 2, 3], reader.ReadBytes());
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt8());
    }

    [Fact]
    public void WarningGoesToTheInstalledSink()
    {
        var sink = new Sink();
        // Without a sink the warning is dropped silently, which is why "dropped" is missing from
        // the list at the end.
        TableUtil.Warning("dropped");
        TableUtil.SetTableUtil(sink);
        try
        {
            TableUtil.Warning("kept");
        }
        finally
        {
            // The sink is static, so it is removed even when the call above throws.
            TableUtil.SetTableUtil(null);
        }
        Assert.Equal(["kept"], sink.Texts);
    }

    private sealed class Sink : TableUtil.ITableUtil
    {
        public readonly List<string> Texts = new();
        public void Warning(string text) => Texts.Add(text);
    }
}
