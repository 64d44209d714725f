/*
 * Writes the compiled-script format on top of BinaryWriter, in the field order OrvexReader
 * expects. Strings and arrays are preceded by a 32-bit length, and a null array is written as
 * length 0, so it reads back as an empty one. The version given at construction controls whether
 * WriteNoContext writes anything; putting it into the file header is left to the caller.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tools;

/// <summary>Little-endian writer of the compiled-script format; remembers the file's version.</summary>
public sealed class OrvexWriter : BinaryWriter
{
    private readonly Encoding m_Encoding;

    public OrvexWriter(Stream stream, short version) : this(stream, version, Script.Encoding)
    {
    }

    /// <summary>
    /// Disposing the writer flushes it but leaves the stream open, so the caller can still use the
    /// stream and must dispose it.
    /// </summary>
    public OrvexWriter(Stream stream, short version, Encoding encoding) : base(stream, encoding, leaveOpen: true)
    {
        Version = version;
        m_Encoding = encoding;
    }

    public short Version { get; }

    /// <summary>A 32-bit byte count, then the bytes; null and empty are both written as count 0.</summary>
    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Write(0);
            return;
        }
        // Replaces BinaryWriter's variable-length prefix with the fixed four-byte one that
        // ReadString expects.
        var bytes = m_Encoding.GetBytes(value);
        Write(bytes.Length);
        Write(bytes);
    }

    public void WriteFunction(ScriptFunctionData data)
    {
        Write(data.parameterCount);
        Write((byte)(data.param ? 1 : 0));
        Write(data.variableCount);
        Write(data.internalCount);
        var internals = data.internals ?? [];
        Write(internals.Length);
        foreach (var entry in internals) Write(entry);
        var code = data.scriptInstructions ?? [];
        Write(code.Length);
        foreach (var instruction in code)
        {
            // Three ints make the 12 bytes per instruction that the reader checks its count
            // against.
            Write((int)instruction.opcode);
            Write(instruction.opvalue);
            Write(instruction.line);
        }
    }

    public void WriteClass(ScriptClassData data)
    {
        Write(data.name);
        Write(data.parent);
        var functions = data.functions ?? [];
        Write(functions.Length);
        foreach (var entry in functions) Write(entry);
    }

    /// <summary>Flag bytes exist from version 3 on; older files carry none.</summary>
    public void WriteNoContext(byte[]? noContext)
    {
        if (Version <= 2) return;
        var bytes = noContext ?? [];
        Write(bytes.Length);
        Write(bytes);
    }
}
