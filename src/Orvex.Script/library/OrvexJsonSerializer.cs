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

    // Objects with a prototype already written in this encode: the second meeting writes "Inline",
    // which also ends a container that contains itself.
    private readonly HashSet<ScriptObject> m_Written = new(ReferenceEqualityComparer.Instance);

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
        instance.SerializerJson(this);
    }

    /// <summary>A quoted string: only \b \t \n \f \r, the quote and the backslash are escaped.</summary>
    public void Serializer(string text)
    {
        var builder = m_Builder;
        builder.Append('"');
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var escape = Escape(text[i]);
            if (escape == null) continue;
            builder.Append(text, start, i - start).Append(escape);
            start = i + 1;
        }
        builder.Append(text, start, text.Length - start);
        builder.Append('"');
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static string? Escape(char c) => c switch
    {
        '\b' => "\\b",
        '\t' => "\\t",
        '\n' => "\\n",
        '\f' => "\\f",
        '\r' => "\\r",
        '"' => "\\\"",
        '\\' => "\\\\",
        _ => null,
    };
}
