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
public static class OrvexSerializer
{
    // Nested classes deeper than this can only come from a corrupt (self-referencing) layout.
    private const int c_MaxDepth = 64;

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

            var rows = new List<(object Key, ScriptMapStringPolling Row)>(Bounded(head.row, reader));
            for (int i = 0; i < head.row; i++)
            {
                var row = Read(fileName, keyName, script, reader, head.layout, head, insertID);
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
        Read(fileName, keyName, script, reader, layout, head, insertID, 0);

    private static ScriptMapStringPolling Read(string fileName, string keyName, Script script, IOrvexReader reader, Layout layout, Head head, bool insertID, int depth)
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
                var array = new ScriptArray(script);
                array.SetArrayCapacity(Bounded(count, reader));
                for (int i = 0; i < count; i++)
                    array.Add(ReadObject(fileName, keyName, script, reader, field, head, depth));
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
                value = ReadObject(fileName, keyName, script, reader, field, head, depth);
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
        ReadObject(fileName, keyName, script, reader, field, head, 0);

    private static ScriptValue ReadObject(string fileName, string keyName, Script script, IOrvexReader reader, LayoutField field, Head head, int depth)
    {
        if (field.isBasic)
            return ReadBasicValue(reader, field.basicType);
        if (head.enums.Contains(field.customType))
            return new ScriptValue((double)reader.ReadInt32());
        if (!head.layouts.TryGetValue(field.customType, out var layout))
            throw new KeyNotFoundException("table [" + fileName + "] field [" + field.name + "] has the unknown type [" + field.customType + "]");
        return new ScriptValue(Read(fileName, keyName, script, reader, layout, head, false, depth + 1));
    }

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
