/*
 * Turns values into JSON text and back along two separate paths. ToJson and FromJson hand typed
 * objects to JsonSerializer with one of four option sets, built once when the class initialises
 * and read-only from then on. Deserialize and Serialize do not use those sets: they move token by
 * token through the recursive ReadValue and WriteValue, so a JsonType has no influence on them.
 * Both paths write with the same encoder, so texts are escaped alike.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

/// <summary>
/// Objects to and from JSON text with one of two conventions (<see cref="JsonType"/>), and untyped
/// values (maps, lists, texts, numbers, booleans, null) with <see cref="Deserialize"/> and
/// <see cref="Serialize"/>. Failures of the readers propagate to the caller.
/// </summary>
public static class JsonUtil
{
    // Texts stay readable (Chinese included); only what could break out of HTML is escaped.
    static readonly JavaScriptEncoder s_Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Static fields initialise in the order they are written, so these four must stay below
    /// s_Encoder; above it they would capture a null encoder and fall back to the default escaping.
    /// </summary>
    static readonly JsonSerializerOptions s_Library = LibraryOptions(false);
    static readonly JsonSerializerOptions s_LibraryPretty = LibraryOptions(true);
    static readonly JsonSerializerOptions s_Engine = EngineOptions(false);
    static readonly JsonSerializerOptions s_EnginePretty = EngineOptions(true);

    /// <summary>
    /// The reading side is lenient: member names match in any case, "12" in quotes is accepted for
    /// a number, and comments and trailing commas pass. EngineOptions sets none of this, so the
    /// same text can load here and fail or lose members there.
    /// </summary>
    static JsonSerializerOptions LibraryOptions(bool pretty) => Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = pretty,
        Encoder = s_Encoder,
    });

    // The engine's convention serialises public fields only, never properties.
    static JsonSerializerOptions EngineOptions(bool pretty) => Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = pretty,
        Encoder = s_Encoder,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    });

    static JsonSerializerOptions Freeze(JsonSerializerOptions options)
    {
        // MakeReadOnly throws when no resolver is set, so the library sets get the default one
        // first; the engine sets keep the resolver that carries FieldsOnly.
        options.TypeInfoResolver ??= new DefaultJsonTypeInfoResolver();
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Runs when the serializer builds the contract of a type, so the removal applies to reading as
    /// well as writing.
    /// </summary>
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        // Backwards, because RemoveAt shifts the later entries down: with property A, field B,
        // property C, it removes C at 2, keeps B at 1 and removes A at 0.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo)
                info.Properties.RemoveAt(i);
    }

    public static string ToJson(object? value, JsonType jsonType = JsonType.LibraryJson, bool prettyPrint = false)
    {
        var options = jsonType == JsonType.EngineJson
            ? prettyPrint ? s_EnginePretty : s_Engine
            : prettyPrint ? s_LibraryPretty : s_Library;
        // The runtime type decides which members are written, so those of a derived class are
        // included; null has no type and is written as null under object.
        return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), options);
    }

    /// <summary>
    /// The text "null" gives null for a reference type despite the non-null return type, so callers
    /// must allow for it.
    /// </summary>
    public static T FromJson<T>(string text, JsonType jsonType = JsonType.LibraryJson) =>
        JsonSerializer.Deserialize<T>(text, jsonType == JsonType.EngineJson ? s_Engine : s_Library)!;

    /// <summary>
    /// Untyped values: objects become Dictionary&lt;string, object&gt;, arrays List&lt;object&gt;, whole
    /// numbers long, other numbers double.
    /// </summary>
    public static object? Deserialize(string? text)
    {
        if (text == null)
            return null;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        // Null text gives null above, but empty or blank text ends in a JsonException.
        if (!reader.Read())
            throw new JsonException("Empty JSON text");
        var value = ReadValue(ref reader);
        // One more read makes "1 2" fail instead of quietly returning 1.
        if (reader.Read())
            throw new JsonException("Text after the JSON value at " + reader.TokenStartIndex);
        return value;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last, so the caller's
    /// next Read reaches what follows. The reader is a struct and must go by ref, or nested calls
    /// would advance a copy.
    /// </summary>
    static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    // A repeated key keeps its last value: {"a":1,"a":2} gives 2.
                    map[key] = ReadValue(ref reader);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // 5 becomes a long; 1.5, 1.0 and whole numbers beyond the range of long become
                // doubles. Without the cast to object both branches would convert to double and no
                // long would ever come out.
                return reader.TryGetInt64(out var whole) ? (object)whole : reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Unexpected JSON token " + reader.TokenType);
        }
    }

    /// <summary>Writes what <see cref="Deserialize"/> reads; any other object is written as its text.</summary>
    public static string Serialize(object? value)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read, since disposing the writer flushes
        // its buffer into it.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = s_Encoder }))
            WriteValue(writer, value);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        // Order matters: a string and a map are also IEnumerable, so their cases must come before
        // the list case.
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case char c:
                writer.WriteStringValue(c.ToString());
                break;
            case double d:
                WriteDouble(writer, d);
                break;
            case float f:
                // Widening shows the float's exact value: 0.1f is written as 0.10000000149011612.
                WriteDouble(writer, f);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because values above long.MaxValue would overflow
            // in Convert.ToInt64.
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // Keys of other types become invariant text, so the key 1 is written as "1"
                    // and Deserialize returns it as a string.
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(writer, entry.Value);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    // JSON has no NaN or infinity; they are written as null rather than as an unreadable text.
    static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteNullValue();
    }
}
