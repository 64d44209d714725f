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
    private string m_Buffer = "";
    private int m_Index;
    private int m_Length;
    private int m_Depth;
    private bool m_SupportLong;
    private bool m_SupportIntern;

    public OrvexJsonDeserializer(Script script) => m_Script = script;

    public ScriptValue Parse(string buffer, bool supportLong, bool supportIntern)
    {
        m_Buffer = buffer;
        m_Index = 0;
        m_Length = buffer.Length;
        m_Depth = 0;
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
    }

    // The end of the text reads as U+0000; the index still moves on, so a step back after it is safe.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private char Read() => m_Index < m_Length ? m_Buffer[m_Index++] : NextEnd();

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
                var word = ReadWord();
                switch (word)
                {
                    case "true": return ScriptValue.True;
                    case "false": return ScriptValue.False;
                    case "null": return ScriptValue.Null;
                    default: throw new ExecutionException("Json解析, 未知标识符 : " + word);
                }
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

    private string ReadWord() => ReadWordSpan().ToString();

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
        var array = new ScriptArray(m_Script);
        while (true)
        {
            var c = EatWhiteSpace();
            switch (c)
            {
                case ',': continue;
                case ']':
                    m_Depth--;
                    return new ScriptValue(array);
                case c_End: throw new ExecutionException("Json解析, 未找到array结尾 ]");
                default:
                    m_Index--;
                    array.Add(ReadObject());
                    break;
            }
        }
    }

    private ScriptValue ReadMap()
    {
        Enter();
        var map = new ScriptMapObject(m_Script);
        while (true)
        {
            var c = EatWhiteSpace();
            switch (c)
            {
                case c_End: throw new ExecutionException("Json解析, 未找到 map 结尾 [}]");
                case ',': continue;
                case '}':
                    m_Depth--;
                    return new ScriptValue(map);
                case '"':
                {
                    var key = ReadString();
                    if (m_SupportIntern) key = string.Intern(key);
                    ExpectColon();
                    map.SetValue(key, ReadObject());
                    break;
                }
                case '-' or (>= '0' and <= '9'):
                {
                    m_Index--;
                    var key = ReadNumber();
                    ExpectColon();
                    map.SetValue(key.Value!, ReadObject());
                    break;
                }
                default: throw new ExecutionException("Json解析, key值 未知符号 : " + c);
            }
        }
    }

    private void ExpectColon()
    {
        if (EatWhiteSpace() != ':') throw new ExecutionException("Json解析, key值后必须跟 [:] 赋值");
    }
}
