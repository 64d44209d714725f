/*
 * Builds a table file byte by byte, each method appending to one stream and returning the writer
 * so that calls chain. The order of calls is the order in the file: Head first, then one Enum or
 * Class for each custom type, then the row values. Nothing checks that order or the counts passed
 * in, which lets tests write broken files on purpose.
 */
using System.Text;
using OrvexProto.Table;

namespace Orvex.Client.Tests.Framework;

/// <summary>Writes data table files in the client's binary format, for tests.</summary>
public sealed class TableFileWriter
{
    private readonly MemoryStream m_Stream = new();
    private readonly BinaryWriter m_Writer;

    public TableFileWriter() => m_Writer = new BinaryWriter(m_Stream, Encoding.UTF8, true);

    public byte[] ToArray() => m_Stream.ToArray();

    public TableFileWriter Int8(int v) { m_Writer.Write((sbyte)v); return this; }
    public TableFileWriter UInt8(int v) { m_Writer.Write((byte)v); return this; }
    public TableFileWriter Int16(short v) { m_Writer.Write(v); return this; }
    public TableFileWriter UInt16(ushort v) { m_Writer.Write(v); return this; }
    public TableFileWriter Int32(int v) { m_Writer.Write(v); return this; }
    public TableFileWriter UInt32(uint v) { m_Writer.Write(v); return this; }
    public TableFileWriter Int64(long v) { m_Writer.Write(v); return this; }
    public TableFileWriter UInt64(ulong v) { m_Writer.Write(v); return this; }
    public TableFileWriter Float(float v) { m_Writer.Write(v); return this; }
    public TableFileWriter Double(double v) { m_Writer.Write(v); return this; }
    public TableFileWriter Bool(bool v) => Int8(v ? 1 : 0);

    /// <summary>
    /// The length prefix is two bytes and counts UTF-8 bytes, not characters: "名字" is written as 6,
    /// 0 and six bytes. A text above 65535 bytes throws an OverflowException instead of writing a
    /// wrapped length.
    /// </summary>
    public TableFileWriter String(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        m_Writer.Write(checked((ushort)bytes.Length));
        m_Writer.Write(bytes);
        return this;
    }

    /// <summary>
    /// Unlike a text, a byte block has a four-byte length.
    /// </summary>
    public TableFileWriter Bytes(byte[] bytes)
    {
        m_Writer.Write(bytes.Length);
        m_Writer.Write(bytes);
        return this;
    }

    /// <summary>
    /// A layout from fields "name:kind", "name:kind[]" or "name:@CustomType"; the name keeps a
    /// leading "$" for localised fields.
    /// </summary>
    public TableFileWriter Layout(params string[] fields)
    {
        Int32(fields.Length);
        foreach (var field in fields)
        {
            int colon = field.IndexOf(':');
            var (name, type) = (field[..colon], field[(colon + 1)..]);
            bool array = type.EndsWith("[]");
            if (array)
                type = type[..^2];
            // A custom field stores flag 1 and the type's name; a basic one stores flag 0 and a
            // single kind byte. The full name System.Enum is needed because this class has a
            // method called Enum.
            if (type.StartsWith('@'))
                Int8(1).String(type[1..]);
            else
                Int8(0).Int8((int)System.Enum.Parse<BasicEnum>(type));
            Int8(array ? 1 : 0).String(name);
        }
        return this;
    }

    /// <summary>Header: row count, stamp, main layout; the custom types follow through the other calls.</summary>
    public TableFileWriter Head(int rows, string stamp, string[] layout, int customTypes) =>
        Int32(rows).String(stamp).Layout(layout).Int32(customTypes);

    /// <summary>
    /// The byte after the name tells the two sorts of custom type apart: 1 for an enum, 0 for a
    /// class.
    /// </summary>
    public TableFileWriter Enum(string name, params (string Name, int Value)[] members)
    {
        String(name).Int8(1).Int32(members.Length);
        foreach (var (member, value) in members)
            String(member).Int32(value);
        return this;
    }

    public TableFileWriter Class(string name, params string[] fields) => String(name).Int8(0).Layout(fields);
}
