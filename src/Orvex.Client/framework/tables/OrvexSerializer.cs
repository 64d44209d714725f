using Orvex;
using Orvex.Runtime;
using OrvexProto.Table;

namespace OrvexProto.Commons;

/// <summary>
/// Loads a data table into script maps: one string-keyed map per row, stored in the caller's map under
/// the row's key field. Localised ("$") text fields take their translation from the script-supplied
/// translation map, which is consumed as translations are used. A table that fails to read adds no
/// row at all, so callers never see a half-filled table.
/// </summary>
/// <remarks>
/// A count read from the file (rows, array elements) multiplies a record whose least size and number
/// of values the layout fixes. Before such a count is read on, each of its records must take at least
/// one byte and yield no more than <see cref="c_MaxValuesPerByte"/> values per byte, and the count
/// times the least size must fit in the bytes left. Every value then stands on bytes of its own, so a
/// few dozen bytes can never claim millions of rows or a tree of 2^40 empty records.
/// </remarks>
public static class OrvexSerializer
{
    // Nested classes deeper than this can only come from a corrupt (self-referencing) layout.
    private const int c_MaxDepth = 64;

    // Real tables yield one to three values per byte; this leaves room for deep nesting of small classes.
    private const int c_MaxValuesPerByte = 16;

    // Sums saturate here, far above any real record and far below overflow.
    private const long c_Saturated = 1L << 50;

    /// <summary>The least bytes a record reads and the values it yields, its arrays' elements not counted.</summary>
    private readonly record struct Measure(long MinBytes, long Values);

    public static Dictionary<string, string>? l10nValues;

    /// <summary>The translation provider; the script manager installs a call of "GetAllL10NValues".</summary>
    public static Func<ScriptMap?>? GetAllL10NValues;

    // Scripts pass layoutTableName and MD5 too; this reader checks no version stamp, so it ignores them.
    public static ScriptMap ReadDatas(string fileName, IOrvexReader reader, ScriptMap dataArray, string layoutTableName, string keyName, string MD5)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            ArgumentNullException.ThrowIfNull(dataArray);
            InitL10NValues();
            var script = dataArray.script;
            var head = TableUtil.ReadHead(reader);
            bool insertID = true;
            foreach (var field in head.layout.fields)
                if (field.name == "ID")
                    insertID = false;

            var measures = new Dictionary<Layout, Measure>(ReferenceEqualityComparer.Instance);
            if (head.row > 0)
            {
                var row = MeasureLayout(fileName, head.layout, head, measures, 0);
                CheckCount(fileName, "rows", head.row, row with { Values = row.Values + (insertID ? 1 : 0) }, reader);
            }
            var rows = new List<(object Key, ScriptMapStringPolling Row)>(Bounded(head.row, reader));
            for (int i = 0; i < head.row; i++)
            {
                var row = Read(fileName, keyName, script, reader, head.layout, head, insertID, 0, measures);
                var key = row.GetValue(keyName).Value
                    ?? throw new InvalidDataException("table [" + fileName + "] row " + i + " has no value under its key field [" + keyName + "]");
                rows.Add((key, row));
            }
            // A later row with an equal key replaces the earlier one.
            foreach (var (key, row) in rows)
                dataArray.SetValue(key, new ScriptValue(row));
            return dataArray;
        }
        finally
        {
            reader.Dispose();
        }
    }

    public static ScriptMapStringPolling Read(string fileName, string keyName, Script script, IOrvexReader reader, Layout layout, Head head, bool insertID) =>
        Read(fileName, keyName, script, reader, layout, head, insertID, 0, new(ReferenceEqualityComparer.Instance));

    private static ScriptMapStringPolling Read(string fileName, string keyName, Script script, IOrvexReader reader, Layout layout, Head head, bool insertID, int depth,
        Dictionary<Layout, Measure> measures)
    {
        if (depth > c_MaxDepth)
            throw new InvalidDataException("table [" + fileName + "] nests classes deeper than " + c_MaxDepth);
        var fields = layout.fields;
        var map = new ScriptMapStringPolling(script, fields.Count + (insertID ? 1 : 0));
        // The row key's text is made only when a localised field after it needs it.
        ScriptValue rowKeyValue = default;
        bool hasRowKey = false;
        string? rowKey = string.Empty;
        for (int f = 0; f < fields.Count; f++)
        {
            var field = fields[f];
            ScriptValue value;
            if (field.isArray)
            {
                int count = reader.ReadInt32();
                if (count < 0)
                    throw new InvalidDataException("table [" + fileName + "] field [" + field.name + "] has a negative element count");
                if (count > 0)
                    CheckCount(fileName, "elements of [" + field.name + "]", count, MeasureElement(fileName, field, head, measures, depth), reader);
                var array = new ScriptArray(script);
                array.SetArrayCapacity(Bounded(count, reader));
                for (int i = 0; i < count; i++)
                    array.Add(ReadObject(fileName, keyName, script, reader, field, head, depth, measures));
                value = new ScriptValue(array);
            }
            else if (field.isL10N)
            {
                var source = reader.ReadString();
                if (hasRowKey)
                {
                    rowKey = rowKeyValue.ToString();
                    hasRowKey = false;
                }
                var translations = l10nValues;
                if (translations != null && translations.Count > 0
                    && translations.Remove(string.Concat(fileName, ".", rowKey, ".", field.name), out var translation))
                    value = new ScriptValue(translation);
                else if (source.Length == 0)
                    value = new ScriptValue(string.Empty);
                else
                    value = new ScriptValue(string.Concat(["需要翻译!!! ", fileName, ".", rowKey, ".", field.name, " - ", source]));
            }
            else
            {
                value = ReadObject(fileName, keyName, script, reader, field, head, depth, measures);
                if (field.name == keyName)
                {
                    rowKeyValue = value;
                    hasRowKey = true;
                }
            }
            map.SetValue(field.name, value);
        }
        if (insertID)
            map.SetValue("ID", map.GetValue(keyName));
        return map;
    }

    public static ScriptValue ReadObject(string fileName, string keyName, Script script, IOrvexReader reader, LayoutField field, Head head) =>
        ReadObject(fileName, keyName, script, reader, field, head, 0, new(ReferenceEqualityComparer.Instance));

    private static ScriptValue ReadObject(string fileName, string keyName, Script script, IOrvexReader reader, LayoutField field, Head head, int depth,
        Dictionary<Layout, Measure> measures)
    {
        if (field.isBasic)
            return ReadBasicValue(reader, field.basicType);
        if (head.enums.Contains(field.customType))
            return new ScriptValue((double)reader.ReadInt32());
        return new ScriptValue(Read(fileName, keyName, script, reader, ClassOf(fileName, field, head), head, false, depth + 1, measures));
    }

    private static Layout ClassOf(string fileName, LayoutField field, Head head) =>
        head.layouts.TryGetValue(field.customType, out var layout)
            ? layout
            : throw new KeyNotFoundException("table [" + fileName + "] field [" + field.name + "] has the unknown type [" + field.customType + "]");

    private static void CheckCount(string fileName, string what, int count, Measure each, IOrvexReader reader)
    {
        if (each.MinBytes == 0)
            throw new InvalidDataException("table [" + fileName + "] claims " + count + " " + what + " that read no bytes");
        if (each.Values > c_MaxValuesPerByte * each.MinBytes)
            throw new InvalidDataException("table [" + fileName + "] has " + what + " of " + each.Values + " values in " + each.MinBytes + " bytes");
        if (reader is OrvexReader bounded && count * each.MinBytes > bounded.Remaining)
            throw new EndOfStreamException("table [" + fileName + "] claims " + count + " " + what + " of at least " + each.MinBytes + " bytes, but "
                + bounded.Remaining + " bytes are left");
    }

    // One element of the field, as an array holds it or a record reads it when the field is plain.
    private static Measure MeasureElement(string fileName, LayoutField field, Head head, Dictionary<Layout, Measure> measures, int depth)
    {
        if (field.isBasic)
            return new Measure(BasicBytes(field.basicType), 1);
        if (head.enums.Contains(field.customType))
            return new Measure(4, 1);
        return MeasureLayout(fileName, ClassOf(fileName, field, head), head, measures, depth + 1);
    }

    private static Measure MeasureLayout(string fileName, Layout layout, Head head, Dictionary<Layout, Measure> measures, int depth)
    {
        if (measures.TryGetValue(layout, out var known))
        {
            // Measured layouts have at least the one value of their own map; a zero marks one being measured.
            if (known.Values == 0)
                throw new InvalidDataException("table [" + fileName + "] class [" + layout.name + "] holds itself");
            return known;
        }
        if (depth > c_MaxDepth)
            throw new InvalidDataException("table [" + fileName + "] nests classes deeper than " + c_MaxDepth);
        measures[layout] = default;
        long bytes = 0, values = 1;
        foreach (var field in layout.fields)
        {
            // An array reads its count and yields one array; its elements are checked against that count.
            var cost = field.isArray ? new Measure(4, 1)
                : field.isL10N ? new Measure(2, 1)
                : MeasureElement(fileName, field, head, measures, depth);
            bytes = Math.Min(bytes + cost.MinBytes, c_Saturated);
            values = Math.Min(values + cost.Values, c_Saturated);
        }
        var measure = new Measure(bytes, values);
        measures[layout] = measure;
        return measure;
    }

    private static int BasicBytes(BasicEnum kind) => kind switch
    {
        BasicEnum.BOOL or BasicEnum.INT8 or BasicEnum.UINT8 => 1,
        BasicEnum.INT16 or BasicEnum.UINT16 or BasicEnum.STRING => 2,
        BasicEnum.INT32 or BasicEnum.UINT32 or BasicEnum.FLOAT or BasicEnum.BYTES => 4,
        BasicEnum.INT64 or BasicEnum.UINT64 or BasicEnum.DOUBLE or BasicEnum.DATETIME => 8,
        _ => 0,
    };

    // ReadBasic followed by the general conversion, without boxing the common kinds.
    private static ScriptValue ReadBasicValue(IOrvexReader reader, BasicEnum kind) => kind switch
    {
        BasicEnum.BOOL => reader.ReadBool() ? ScriptValue.True : ScriptValue.False,
        BasicEnum.INT8 => new ScriptValue((double)reader.ReadInt8()),
        BasicEnum.UINT8 => new ScriptValue((double)reader.ReadUInt8()),
        BasicEnum.INT16 => new ScriptValue((double)reader.ReadInt16()),
        BasicEnum.UINT16 => new ScriptValue((double)reader.ReadUInt16()),
        BasicEnum.INT32 => new ScriptValue((double)reader.ReadInt32()),
        BasicEnum.UINT32 => new ScriptValue((double)reader.ReadUInt32()),
        BasicEnum.INT64 => new ScriptValue(reader.ReadInt64()),
        BasicEnum.FLOAT => new ScriptValue((double)reader.ReadFloat()),
        BasicEnum.DOUBLE => new ScriptValue(reader.ReadDouble()),
        BasicEnum.STRING => new ScriptValue(reader.ReadString()),
        BasicEnum.DATETIME => new ScriptValue(reader.ReadDateTime()),
        _ => ScriptValue.CreateValue(ReadBasic(reader, kind)),
    };

    /// <summary>One basic value as a host value; null (and nothing read) for an unknown kind.</summary>
    public static object? ReadBasic(IOrvexReader reader, BasicEnum kind) => kind switch
    {
        BasicEnum.BOOL => reader.ReadBool(),
        BasicEnum.INT8 => reader.ReadInt8(),
        BasicEnum.UINT8 => reader.ReadUInt8(),
        BasicEnum.INT16 => reader.ReadInt16(),
        BasicEnum.UINT16 => reader.ReadUInt16(),
        BasicEnum.INT32 => reader.ReadInt32(),
        BasicEnum.UINT32 => reader.ReadUInt32(),
        BasicEnum.INT64 => reader.ReadInt64(),
        BasicEnum.UINT64 => reader.ReadUInt64(),
        BasicEnum.FLOAT => reader.ReadFloat(),
        BasicEnum.DOUBLE => reader.ReadDouble(),
        BasicEnum.STRING => reader.ReadString(),
        BasicEnum.DATETIME => reader.ReadDateTime(),
        BasicEnum.BYTES => reader.ReadBytes(),
        _ => null,
    };

    public static void InitL10NValues()
    {
        if (l10nValues != null)
            return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        l10nValues = values;
        var provided = GetAllL10NValues?.Invoke();
        if (provided == null)
            return;
        foreach (var (key, value) in provided)
        {
            if (key is not string text)
                throw new InvalidDataException("translation key [" + key + "] is not a text");
            values[text] = value.GetValue("Value").ToString();
        }
    }

    public static void ResetL10NValues() => l10nValues = null;

    // Capacity for a count read from the file: never more than the bytes left could hold, so a
    // corrupt count cannot make one huge allocation.
    private static int Bounded(int count, IOrvexReader reader) =>
        reader is OrvexReader bounded ? Math.Min(count, bounded.Remaining) : Math.Min(count, 1 << 16);
}
