using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>
/// The engine's JSON reader. It takes more than standard JSON: commas are optional and may repeat,
/// map keys may be numbers, and escapes include \' \0 \a \v. Only the first value of a text is read.
/// </summary>
public sealed class OrvexJsonDeserializer
{
    public const int MinInt = -2147483648;
    public const int MaxInt = 2147483647;

    // Deeper documents are refused rather than risk the host stack: every level is a native frame.
    private const int c_MaxDepth = 1000;

    private const char c_End = '\0';

    private readonly Script m_Script;
    private readonly StringBuilder m_Builder = new();

    // Map keys repeat from record to record: one text per distinct short key and parse, which
    // changes storage only. Bounded so that a document of unique keys cannot grow it without end.
    private const int c_MaxKeyLength = 32;
    private const int c_MaxKeys = 4096;
    private readonly Dictionary<string, string> m_Keys = new();
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> m_KeyLookup;

    // Elements and entries wait here, level above level, until their container ends: it is then
    // created at its final size instead of growing step by step.
    private ScriptValue[] m_Values = new ScriptValue[64];
    private int m_ValueCount;
    private KeyValuePair<object, ScriptValue>[] m_Entries = new KeyValuePair<object, ScriptValue>[64];
    private int m_EntryCount;
    private string m_Buffer = "";
    private int m_Index;
    private int m_Length;
    private int m_Depth;
    private bool m_SupportLong;
    private bool m_SupportIntern;

    public OrvexJsonDeserializer(Script script)
    {
        m_Script = script;
        m_KeyLookup = m_Keys.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public ScriptValue Parse(string buffer, bool supportLong, bool supportIntern)
    {
        m_Buffer = buffer;
        m_Index = 0;
        m_Length = buffer.Length;
        m_Depth = 0;
        m_ValueCount = m_EntryCount = 0;
        m_SupportLong = supportLong;
        m_SupportIntern = supportIntern;
        return ReadObject();
    }

    /// <summary>Drops the text and the builder's contents so that nothing outlives the call.</summary>
    public void Reset()
    {
        m_Buffer = "";
        m_Index = m_Length = 0;
        m_Builder.Clear();
        m_Keys.Clear();
        Array.Clear(m_Values, 0, m_ValueCount);
        Array.Clear(m_Entries, 0, m_EntryCount);
        m_ValueCount = m_EntryCount = 0;
    }

    // The end of the text reads as U+0000; the index still moves on, so a step back after it is safe.
    private char NextEnd()
    {
        m_Index++;
        return c_End;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private char EatWhiteSpace()
    {
        while (m_Index < m_Length)
        {
            var c = m_Buffer[m_Index++];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return c;
        }
        return NextEnd();
    }

    private static bool IsWordBreak(char c) => c switch
    {
        ' ' or ',' or ':' or '{' or '}' or '[' or ']' or '"' or '\t' or '\n' or '\r' => true,
        _ => false,
    };

    public ScriptValue ReadObject()
    {
        var c = EatWhiteSpace();
        switch (c)
        {
            case c_End: return ScriptValue.Null;
            case '"': return new ScriptValue(ReadString());
            case '[': return ReadArray();
            case '{': return ReadMap();
            case '-' or (>= '0' and <= '9'):
                m_Index--;
                return ReadNumber();
            default:
                m_Index--;
                var word = ReadWordSpan();
                if (word.SequenceEqual("true")) return ScriptValue.True;
                if (word.SequenceEqual("false")) return ScriptValue.False;
                if (word.SequenceEqual("null")) return ScriptValue.Null;
                throw new ExecutionException("Json解析, 未知标识符 : " + word.ToString());
        }
    }

    /// <summary>The characters up to the next word break; the break itself stays unread.</summary>
    private ReadOnlySpan<char> ReadWordSpan()
    {
        var start = Math.Min(m_Index, m_Length);
        var i = start;
        while (i < m_Length && !IsWordBreak(m_Buffer[i])) i++;
        m_Index = i;
        return m_Buffer.AsSpan(start, i - start);
    }

    private ScriptValue ReadNumber()
    {
        var word = ReadWordSpan();
        // A point or an exponent makes a double: the writer's own 1E+15 and 1E-05 must read back.
        if (word.IndexOfAny('.', 'e', 'E') >= 0)
        {
            if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                return new ScriptValue(number);
        }
        else if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return m_SupportLong || value < MinInt || value > MaxInt ? new ScriptValue(value) : new ScriptValue((double)value);
        }
        throw new ExecutionException("Json解析, 数字格式错误 : " + word.ToString());
    }

    private string ReadString()
    {
        var buffer = m_Buffer;
        var start = m_Index;
        // The common string has no escapes: cut it out of the text in one piece.
        var rest = buffer.AsSpan(start);
        var stop = rest.IndexOfAny('"', '\\');
        if (stop < 0) throw new ExecutionException("Json解析, 未找到字符串结尾 \"");
        if (rest[stop] == '"')
        {
            m_Index = start + stop + 1;
            return buffer.Substring(start, stop);
        }
        var builder = m_Builder;
        builder.Clear();
        builder.Append(buffer, start, stop);
        m_Index = start + stop;
        while (true)
        {
            if (m_Index >= m_Length) throw new ExecutionException("Json解析, 未找到字符串结尾 \"");
            var c = buffer[m_Index++];
            if (c == '"') return builder.ToString();
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }
            if (m_Index >= m_Length) throw new ExecutionException("Json解析, 未找到字符串结尾 \"");
            c = buffer[m_Index++];
            switch (c)
            {
                case '"': builder.Append('"'); break;
                case '\'': builder.Append('\''); break;
                case '/': builder.Append('/'); break;
                case '\\': builder.Append('\\'); break;
                case '0': builder.Append('\0'); break;
                case 'a': builder.Append('\a'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                case 'v': builder.Append('\v'); break;
                case 'u': builder.Append(ReadUnicode()); break;
                // Any other escaped character vanishes together with its backslash.
                default: break;
            }
        }
    }

    private string ReadKey()
    {
        var rest = m_Buffer.AsSpan(m_Index);
        var stop = rest.IndexOfAny('"', '\\');
        if (stop < 0 || stop > c_MaxKeyLength || rest[stop] != '"') return ReadString();
        var span = rest[..stop];
        m_Index += stop + 1;
        if (m_KeyLookup.TryGetValue(span, out var key)) return key;
        key = span.ToString();
        if (m_Keys.Count < c_MaxKeys) m_Keys.Add(key, key);
        return key;
    }

    private char ReadUnicode()
    {
        var digits = m_Buffer.AsSpan(m_Index, Math.Min(4, m_Length - m_Index));
        if (digits.Length == 4 && ushort.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
        {
            m_Index += 4;
            return (char)code;
        }
        throw new ExecutionException("Json解析, \\u 转义格式错误 : " + digits.ToString());
    }

    private void Enter()
    {
        if (++m_Depth > c_MaxDepth) throw new ExecutionException("Json解析, 嵌套层数超过 " + c_MaxDepth);
    }

    private ScriptValue ReadArray()
    {
        Enter();
        var first = m_ValueCount;
        while (true)
        {
            var c = EatWhiteSpace();
            switch (c)
            {
                case ',': continue;
                case ']':
                {
                    m_Depth--;
                    var count = m_ValueCount - first;
                    var array = new ScriptArray(m_Script);
                    array.SetArrayCapacity(count);
                    for (var i = first; i < m_ValueCount; i++) array.Add(m_Values[i]);
                    Array.Clear(m_Values, first, count);
                    m_ValueCount = first;
                    return new ScriptValue(array);
                }
                case c_End: throw new ExecutionException("Json解析, 未找到array结尾 ]");
                default:
                {
                    m_Index--;
                    var value = ReadObject();
                    if (m_ValueCount == m_Values.Length) Array.Resize(ref m_Values, m_Values.Length * 2);
                    m_Values[m_ValueCount++] = value;
                    break;
                }
            }
        }
    }

    private ScriptValue ReadMap()
    {
        Enter();
        var first = m_EntryCount;
        while (true)
        {
            var c = EatWhiteSpace();
            object key;
            switch (c)
            {
                case c_End: throw new ExecutionException("Json解析, 未找到 map 结尾 [}]");
                case ',': continue;
                case '}':
                {
                    m_Depth--;
                    var count = m_EntryCount - first;
                    var map = new ScriptMapObject(m_Script, count);
                    // In text order, so a repeated key keeps its last value.
                    for (var i = first; i < m_EntryCount; i++) map.SetValue(m_Entries[i].Key, m_Entries[i].Value);
                    Array.Clear(m_Entries, first, count);
                    m_EntryCount = first;
                    return new ScriptValue(map);
                }
                case '"':
                {
                    var text = ReadKey();
                    key = m_SupportIntern ? string.Intern(text) : text;
                    break;
                }
                case '-' or (>= '0' and <= '9'):
                    m_Index--;
                    // A 64-bit integer key or a double key, as the number rule produced it.
                    key = ReadNumber().Value!;
                    break;
                default: throw new ExecutionException("Json解析, key值 未知符号 : " + c);
            }
            ExpectColon();
            var value = ReadObject();
            if (m_EntryCount == m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
            m_Entries[m_EntryCount++] = new KeyValuePair<object, ScriptValue>(key, value);
        }
    }

    private void ExpectColon()
    {
        if (EatWhiteSpace() != ':') throw new ExecutionException("Json解析, key值后必须跟 [:] 赋值");
    }
}
