/*
 * Parses the header in front of a table's rows: row count, stamp text, row layout, then the custom
 * types, each an enumeration or a class. One ReadHead overload builds the Head that
 * OrvexSerializer uses to decode rows; the other compares the stamp and discards the rest. Both
 * must consume the same bytes, because the rows start where the header ends. ReadClass, ReadEnum
 * and ReadCount do the shared parsing.
 */
using OrvexProto.Commons;

namespace OrvexProto.Table;

/// <summary>Reads the self-describing header of a data table file.</summary>
public static class TableUtil
{
    public interface ITableUtil
    {
        void Warning(string text);
    }

    public static ITableUtil? IUtil;

    // The least bytes one field definition, custom type or enumeration member can take; counts
    // that promise more than the file holds are corrupt, and are refused before anything is allocated.
    private const int c_MinFieldBytes = 5;
    /// <summary>
    /// Two bytes for the length of an empty name plus the kind byte; the body's own count is left
    /// out, so this is a loose lower bound.
    /// </summary>
    private const int c_MinCustomTypeBytes = 3;
    /// <summary>
    /// Two bytes for an empty name's length plus a four-byte value.
    /// </summary>
    private const int c_MinEnumMemberBytes = 6;

    public static void SetTableUtil(ITableUtil? util) => IUtil = util;

    public static void Warning(string text) => IUtil?.Warning(text);

    public static Head ReadHead(IOrvexReader reader)
    {
        var head = new Head { row = reader.ReadInt32() };
        if (head.row < 0)
            throw new InvalidDataException("table row count is negative: " + head.row);
        // The stamp is not compared here, but must be read to reach the layout.
        reader.ReadString();
        head.layout = ReadClass(reader);
        int count = ReadCount(reader, c_MinCustomTypeBytes);
        for (int i = 0; i < count; i++)
        {
            var typeName = reader.ReadString();
            if (reader.ReadInt8() == 1)
            {
                ReadEnum(reader);
                // Only the name is kept: OrvexSerializer reads an enumeration value as a plain
                // Int32.
                head.enums.Add(typeName);
            }
            else
            {
                var layout = ReadClass(reader);
                layout.name = typeName;
                // A repeated class name replaces the earlier layout. Fields hold type names,
                // resolved only when rows are measured or read, so a class may be used before its
                // definition.
                head.layouts[typeName] = layout;
            }
        }
        return head;
    }

    /// <summary>Checks the version stamp against <paramref name="MD5"/>; leaves the reader at the first row.</summary>
    public static int ReadHead(IOrvexReader reader, string fileName, string MD5)
    {
        int row = reader.ReadInt32();
        if (!string.Equals(reader.ReadString(), MD5, StringComparison.Ordinal))
            throw new InvalidDataException("文件[" + fileName + "]版本验证失败");
        // Parsed only to move the reader past it.
        ReadClass(reader);
        int count = ReadCount(reader, c_MinCustomTypeBytes);
        for (int i = 0; i < count; i++)
        {
            reader.ReadString();
            if (reader.ReadInt8() == 1)
                ReadEnum(reader);
            else
                ReadClass(reader);
        }
        return row;
    }

    public static Layout ReadClass(IOrvexReader reader)
    {
        var layout = new Layout();
        int count = ReadCount(reader, c_MinFieldBytes);
        for (int i = 0; i < count; i++)
        {
            var field = new LayoutField();
            // Any nonzero byte selects a custom type, whereas the array flag below must be exactly
            // 1.
            if (reader.ReadInt8() != 0)
            {
                field.customType = reader.ReadString();
            }
            else
            {
                field.isBasic = true;
                // The cast accepts undefined kinds; OrvexSerializer later counts them as zero
                // bytes.
                field.basicType = (BasicEnum)reader.ReadInt8();
            }
            field.isArray = reader.ReadInt8() == 1;
            var name = reader.ReadString();
            if (name.StartsWith('$'))
            {
                field.isL10N = true;
                // "$Title" becomes "Title" with isL10N set. The slice is a new string, so
                // interning lets equal names share one instance.
                name = string.Intern(name[1..]);
            }
            field.name = name;
            layout.fields.Add(field);
        }
        return layout;
    }

    public static void ReadEnum(IOrvexReader reader)
    {
        int count = ReadCount(reader, c_MinEnumMemberBytes);
        for (int i = 0; i < count; i++)
        {
            reader.ReadString();
            reader.ReadInt32();
        }
    }

    private static int ReadCount(IOrvexReader reader, int minBytesEach)
    {
        int count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException("table header count is negative: " + count);
        // Widening to long matters: 858993460 * 5 would wrap to 4 as an int and pass. Readers of
        // other types get only the negative check.
        if (reader is OrvexReader bounded && (long)count * minBytesEach > bounded.Remaining)
            throw new EndOfStreamException("table header count " + count + " exceeds the file");
        return count;
    }
}
