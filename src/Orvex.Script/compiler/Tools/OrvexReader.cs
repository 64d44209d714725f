/*
 * Decodes the little-endian compiled-script format from a range of a byte array, field by field in
 * the order OrvexWriter writes it. Each read goes through Take, which checks the bytes left and
 * advances the one shared position, so calls must follow the layout of the file. Array lengths
 * come from ReadCount, and functions, classes and constant tables are built from these primitives.
 * The caller has to set Version after reading the header and before calling ReadNoContext, which
 * depends on it.
 */
using System.Buffers.Binary;
using System.Text;
using Orvex.Compile;

namespace Orvex.Tools;

/// <summary>
/// Reader of the compiled-script format over bytes in memory. Files come from downloads and may be
/// damaged: every count and length is checked against the bytes that remain before anything is
/// allocated from it, and running out of data is an <see cref="ExecutionException"/>, never a crash.
/// </summary>
public sealed class OrvexReader : IDisposable
{
    /// <summary>
    /// The smallest encoded function, 21 bytes: parameter count, param byte, variable count,
    /// internal count and the lengths of two empty arrays.
    /// </summary>
    private const int MinFunctionBytes = 4 + 1 + 4 + 4 + 4 + 4;
    /// <summary>
    /// Name, parent and member count: 12 bytes for a class without members.
    /// </summary>
    private const int MinClassBytes = 4 + 4 + 4;
    /// <summary>
    /// Opcode, operand and line, four bytes each.
    /// </summary>
    private const int InstructionBytes = 12;

    private readonly byte[] m_Data;
    /// <summary>
    /// Exclusive end as a position in m_Data, not a length: index 10 with count 20 gives 30.
    /// </summary>
    private readonly int m_End;
    private readonly Encoding m_Encoding;
    private int m_Position;

    public OrvexReader(Stream stream) : this(ReadAll(stream))
    {
    }

    public OrvexReader(byte[] data) : this(data, 0, data.Length)
    {
    }

    public OrvexReader(byte[] data, int index, int count) : this(data, index, count, Script.Encoding)
    {
    }

    public OrvexReader(byte[] data, int index, int count, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Uses a subtraction because index + count could overflow; with count known to be
        // non-negative, data.Length - count cannot.
        if (index < 0 || count < 0 || index > data.Length - count)
            throw new ExecutionException($"compiled script: range {index}+{count} lies outside the buffer of {data.Length} bytes");
        m_Data = data;
        m_Position = index;
        m_End = index + count;
        m_Encoding = encoding;
    }

    /// <summary>The file's version, set once the header has been read.</summary>
    public short Version { get; set; }

    public int Remaining => m_End - m_Position;

    /// <summary>
    /// There is nothing to release: a stream passed to the constructor was copied to memory there
    /// and stays open for its owner.
    /// </summary>
    public void Dispose()
    {
    }

    private static byte[] ReadAll(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private int Take(int size)
    {
        // Tested before the position moves, so a failed read leaves m_Position where it was.
        if (m_End - m_Position < size)
            throw new ExecutionException($"compiled script: unexpected end of data at offset {m_Position} (needed {size} bytes, {m_End - m_Position} left)");
        var at = m_Position;
        m_Position += size;
        return at;
    }

    public byte ReadByte() => m_Data[Take(1)];

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(m_Data.AsSpan(Take(2), 2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(m_Data.AsSpan(Take(4), 4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(m_Data.AsSpan(Take(8), 8));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(m_Data.AsSpan(Take(8), 8));

    /// <summary>Reads a count of elements of at least <paramref name="elementSize"/> bytes each, refusing counts the data cannot hold.</summary>
    public int ReadCount(int elementSize, string what)
    {
        // Kept so that the error names the offset of the count itself, not the one after it.
        var at = m_Position;
        var count = ReadInt32();
        // Multiplied in 64 bits: 536870912 elements of 8 bytes make 4294967296, which would wrap
        // to 0 in 32 bits and pass.
        if (count < 0 || (long)count * elementSize > m_End - m_Position)
            throw new ExecutionException($"compiled script: {what} count {count} at offset {at} exceeds the {m_End - m_Position} bytes left");
        return count;
    }

    public string ReadString()
    {
        // The length counts encoded bytes, not characters.
        var length = ReadCount(1, "string byte");
        if (length == 0) return "";
        var at = Take(length);
        try
        {
            // Throws only if the encoding has an exception fallback; with a replacement fallback,
            // bad bytes become substitute characters.
            return m_Encoding.GetString(m_Data, at, length);
        }
        catch (DecoderFallbackException e)
        {
            throw new ExecutionException($"compiled script: undecodable text at offset {at}", e);
        }
    }

    public double[] ReadDoubles()
    {
        var values = new double[ReadCount(8, "double constant")];
        for (var i = 0; i < values.Length; i++) values[i] = ReadDouble();
        return values;
    }

    public long[] ReadLongs()
    {
        var values = new long[ReadCount(8, "long constant")];
        for (var i = 0; i < values.Length; i++) values[i] = ReadInt64();
        return values;
    }

    public string[] ReadStrings()
    {
        // Each string takes at least its own four-byte length, so 4 is the least element size even
        // if the strings are empty.
        var values = new string[ReadCount(4, "string constant")];
        for (var i = 0; i < values.Length; i++) values[i] = ReadString();
        return values;
    }

    public ScriptFunctionData ReadFunction()
    {
        // Initializers run in the order written, which is the field order in the file, so they
        // must not be rearranged. They read 4 + 1 + 4 + 4 = 13 bytes, the 13 that the check below
        // subtracts to report where the function starts.
        var data = new ScriptFunctionData
        {
            parameterCount = ReadInt32(),
            param = ReadByte() == 1,
            variableCount = ReadInt32(),
            internalCount = ReadInt32(),
        };
        // Frames size their cell arrays from internalCount and internal slots are 16 bits wide: a count
        // beyond that can only come from a damaged file and would make every call allocate it.
        if (data.parameterCount < 0 || data.variableCount < 0 || data.internalCount < 0 || data.internalCount > 0x10000)
            throw new ExecutionException($"compiled script: invalid function sizes at offset {m_Position - 13} (parameters {data.parameterCount}, variables {data.variableCount}, internals {data.internalCount})");
        var internals = new int[ReadCount(4, "internal")];
        for (var i = 0; i < internals.Length; i++) internals[i] = ReadInt32();
        data.internals = internals;
        var code = new ScriptInstruction[ReadCount(InstructionBytes, "instruction")];
        for (var i = 0; i < code.Length; i++)
        {
            var opcode = ReadInt32();
            var opvalue = ReadInt32();
            var line = ReadInt32();
            code[i] = new ScriptInstruction(opcode, opvalue, line);
        }
        data.scriptInstructions = code;
        return data;
    }

    public ScriptFunctionData[] ReadFunctions()
    {
        var values = new ScriptFunctionData[ReadCount(MinFunctionBytes, "function")];
        for (var i = 0; i < values.Length; i++) values[i] = ReadFunction();
        return values;
    }

    public ScriptClassData ReadClass()
    {
        // The order matters here too: name is stored before parent.
        var data = new ScriptClassData { name = ReadInt32(), parent = ReadInt32() };
        var functions = new long[ReadCount(8, "class member")];
        for (var i = 0; i < functions.Length; i++) functions[i] = ReadInt64();
        data.functions = functions;
        return data;
    }

    public ScriptClassData[] ReadClasses()
    {
        var values = new ScriptClassData[ReadCount(MinClassBytes, "class")];
        for (var i = 0; i < values.Length; i++) values[i] = ReadClass();
        return values;
    }

    /// <summary>Files before version 3 carry no flag bytes: an empty array, nothing read.</summary>
    public byte[] ReadNoContext()
    {
        // Version is 0 until it is set, so a call before that also returns an empty array.
        if (Version < 3) return [];
        var length = ReadCount(1, "flag byte");
        var at = Take(length);
        return m_Data.AsSpan(at, length).ToArray();
    }
}
