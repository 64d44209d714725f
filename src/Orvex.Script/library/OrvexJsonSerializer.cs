using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>
/// The engine's JSON writer; containers write themselves through <see cref="ScriptInstanceBase.SerializerJson"/>
/// and call back for their elements. No white space anywhere.
/// </summary>
public sealed class OrvexJsonSerializer
{
    private readonly StringBuilder m_Builder = new();

    // The objects being written on the path from the top down to here: meeting one again is a cycle
    // and writes "Inline". An object met twice side by side is written in full both times.
    private readonly HashSet<ScriptObject> m_Written = new(ReferenceEqualityComparer.Instance);

    private static readonly SearchValues<char> s_Escaped = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000B\f\r\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F\"\\");

    private int m_Depth;

    public StringBuilder Builder => m_Builder;

    /// <summary>Whether an encode is under way, so a nested one must use a writer of its own.</summary>
    internal bool IsBusy => m_Depth > 0;

    public string ToJson(ScriptValue value)
    {
        m_Depth++;
        try
        {
            Serializer(value);
            return m_Builder.ToString();
        }
        finally
        {
            m_Depth--;
        }
    }

    public string ToJson(ScriptObject obj) => ToJson(new ScriptValue(obj));

    public void Reset()
    {
        m_Builder.Clear();
        m_Written.Clear();
    }

    public void Serializer(ScriptValue value)
    {
        switch (value.valueType)
        {
            case ScriptValue.nullValueType: m_Builder.Append("null"); break;
            case ScriptValue.trueValueType: m_Builder.Append("true"); break;
            case ScriptValue.falseValueType: m_Builder.Append("false"); break;
            case ScriptValue.doubleValueType: m_Builder.Append(ScriptValue.NumberToString(value.doubleValue)); break;
            case ScriptValue.longValueType: m_Builder.Append(value.longValue.ToString(CultureInfo.InvariantCulture)); break;
            case ScriptValue.stringValueType: Serializer(value.stringValue); break;
            case ScriptValue.scriptValueType: Serializer(value.scriptValue); break;
            // A boxed host value has no JSON form of its own; its text keeps the output valid JSON.
            default: Serializer(ScriptValue.HostToString(value.objectValue)); break;
        }
    }

    public void Serializer(ScriptObject obj)
    {
        if (obj is not ScriptInstanceBase instance)
        {
            Serializer(obj.ToString());
            return;
        }
        if (!m_Written.Add(instance))
        {
            m_Builder.Append("\"Inline\"");
            return;
        }
        // Scripts can nest containers deeper than the host stack reaches; refuse rather than crash.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new ExecutionException("Json序列化, 嵌套层数过深");
        instance.SerializerJson(this);
        m_Written.Remove(instance);
    }

    /// <summary>
    /// A quoted string: \b \t \n \f \r, the quote and the backslash by their short escapes, the other
    /// control characters as \u00XX, everything else unchanged.
    /// </summary>
    public void Serializer(string text)
    {
        var builder = m_Builder;
        builder.Append('"');
        var rest = text.AsSpan();
        int stop;
        while ((stop = rest.IndexOfAny(s_Escaped)) >= 0)
        {
            builder.Append(rest[..stop]);
            var c = rest[stop];
            switch (c)
            {
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                default: builder.Append("\\u00").Append(c_Hex[c >> 4]).Append(c_Hex[c & 0xF]); break;
            }
            rest = rest[(stop + 1)..];
        }
        builder.Append(rest);
        builder.Append('"');
    }

    private const string c_Hex = "0123456789abcdef";
}
