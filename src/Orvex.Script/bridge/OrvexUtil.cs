using System.Text;

namespace Orvex;

/// <summary>The engine's shared buffers and the helpers at the boundary between script and host values.</summary>
public static class OrvexUtil
{
    public static readonly System.Type TYPE_VOID = typeof(void);
    public static readonly System.Type TYPE_OBJECT = typeof(object);
    public static readonly System.Type TYPE_VALUE = typeof(ScriptValue);
    public static readonly System.Type TYPE_TYPE = typeof(System.Type);
    public static readonly System.Type TYPE_DELEGATE = typeof(Delegate);
    public static readonly System.Type TYPE_BOOL = typeof(bool);
    public static readonly System.Type TYPE_STRING = typeof(string);
    public static readonly System.Type TYPE_SBYTE = typeof(sbyte);
    public static readonly System.Type TYPE_BYTE = typeof(byte);
    public static readonly System.Type TYPE_SHORT = typeof(short);
    public static readonly System.Type TYPE_USHORT = typeof(ushort);
    public static readonly System.Type TYPE_INT = typeof(int);
    public static readonly System.Type TYPE_UINT = typeof(uint);
    public static readonly System.Type TYPE_LONG = typeof(long);
    public static readonly System.Type TYPE_ULONG = typeof(ulong);
    public static readonly System.Type TYPE_FLOAT = typeof(float);
    public static readonly System.Type TYPE_DOUBLE = typeof(double);
    public static readonly System.Type TYPE_DECIMAL = typeof(decimal);
    public static readonly System.Type TYPE_PARAMATTRIBUTE = typeof(ParamArrayAttribute);
    public static readonly System.Type TYPE_EXTENSIONATTRIBUTE = typeof(System.Runtime.CompilerServices.ExtensionAttribute);

    // Entries past `length` keep what earlier calls left there until Script.ClearStack: callers must
    // never read beyond the count they were given. Process-wide and unguarded: one engine thread.
    public static readonly ScriptValue[] Parameters = new ScriptValue[128];

    // Shared empty arrays, never written.
    public static readonly string[] KEY_EMPTY = [];
    public static readonly ScriptValue[] VALUE_EMPTY = [];
    public static readonly System.Type[] TYPE_EMPTY = [];
    public static readonly bool[] BOOL_EMPTY = [];
    public static readonly object[] OBJECT_EMPTY = [];

    /// <summary>A script-object value without an object: the shape every `this` value takes.</summary>
    public static readonly ScriptValue CommonThisValue = ScriptValue.Raw(ScriptValue.scriptValueType, 0, null);

    /// <summary>The compiled-file version from which per-string flags are stored.</summary>
    public const int VersionNoContext = 3;

    public static ScriptValue GetArgs(ScriptValue[] parameters, int index, int length) =>
        index < length ? parameters[index] : ScriptValue.Null;

    public static ScriptValue GetArgs(ScriptValue[] parameters, int index, int length, ScriptValue def) =>
        index < length ? parameters[index] : def;

    public static ScriptValue GetArgsThrow(ScriptValue[] parameters, int index, int length)
    {
        if (index < length) return parameters[index];
        throw new ExecutionException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "参数个数少于要获取的索引 index:{0} length:{1}", index, length));
    }

    /// <summary>The bracketed argument texts for error messages; never fails itself.</summary>
    public static string GetParametersString(ScriptValue[] parameters, int length)
    {
        if (length <= 0) return "";
        var builder = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            string text;
            try
            {
                text = parameters[i].ToString();
                if (text.Length > 64) text = text[..64];
            }
            catch (Exception)
            {
                builder.Append("[toString Error]");
                continue;
            }
            builder.Append('[').Append(text).Append(']');
        }
        return builder.ToString();
    }

    /// <summary>Reads until the buffer is full or the stream ends; the rest of the buffer is left as it was.</summary>
    public static int ReadBytes(Stream stream, byte[] buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read <= 0) break;
            total += read;
        }
        return total;
    }
}
