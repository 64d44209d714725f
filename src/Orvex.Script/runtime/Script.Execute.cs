using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Compile;
using Orvex.Runtime;

namespace Orvex;

// The run half of the engine: loading and running units, and the call records the interpreter keeps.
// Every load returns the result of the last unit's top-level code, or null.
public partial class Script
{
    // ---- files

    public ScriptValue LoadFile(string fileName, CompileOption? option) =>
        LoadBuffer(fileName, File.ReadAllBytes(FindFile(fileName, option)), option);

    /// <summary>Always source text, whatever the file holds.</summary>
    public ScriptValue LoadFileByString(string fileName, CompileOption? option) =>
        LoadBufferByString(fileName, File.ReadAllBytes(FindFile(fileName, option)), option);

    /// <summary>Always compiled units.</summary>
    public ScriptValue LoadFileByIL(string fileName, CompileOption? option) =>
        Execute(Deserializer.Deserialize(File.ReadAllBytes(FindFile(fileName, option))));

    private string FindFile(string fileName, CompileOption? option) =>
        SearchFile(fileName, option) ?? throw new Exception("can't found file : " + fileName);

    // ---- buffers: compiled units when they start with the compiled-script marker, else source text

    public ScriptValue LoadBuffer(byte[] buffer, CompileOption? option) => LoadBuffer(null, buffer, 0, buffer.Length, option);

    public ScriptValue LoadBuffer(byte[] buffer, int index, int count, CompileOption? option) => LoadBuffer(null, buffer, index, count, option);

    public ScriptValue LoadBuffer(string? breviary, byte[] buffer, CompileOption? option) => LoadBuffer(breviary, buffer, 0, buffer.Length, option);

    public ScriptValue LoadBuffer(string? breviary, byte[] buffer, int index, int count, CompileOption? option) =>
        Execute(CompileBuffer(breviary, buffer, index, count, option));

    public ScriptValue LoadBufferByString(string? breviary, byte[] buffer, CompileOption? option) =>
        LoadString(breviary, Encoding.GetString(buffer), option);

    public ScriptValue LoadBufferByString(string? breviary, byte[] buffer, int index, int count, CompileOption? option) =>
        LoadString(breviary, Encoding.GetString(buffer, index, count), option);

    public ScriptValue LoadStreamByString(string? breviary, Stream stream, int count, CompileOption? option)
    {
        var buffer = new byte[Math.Max(count, 0)];
        var read = OrvexUtil.ReadBytes(stream, buffer);
        return LoadString(breviary, Encoding.GetString(buffer, 0, read), option);
    }

    public ScriptValue LoadBufferByIL(byte[] buffer) => Execute(Deserializer.Deserialize(buffer));

    public ScriptValue LoadBufferByIL(byte[] buffer, int index, int count) => Execute(Deserializer.Deserialize(buffer, index, count));

    public ScriptValue LoadStreamByIL(Stream stream) => Execute(Deserializer.Deserialize(stream));

    public ScriptValue LoadString(string? buffer, CompileOption? option) => LoadString(null, buffer, option);

    public ScriptValue LoadString(string? breviary, string? buffer, CompileOption? option) =>
        string.IsNullOrEmpty(buffer) ? ScriptValue.Null : Execute(CompileString(breviary, buffer, option));

    /// <summary>
    /// Runs compiled units in order: each gets one context per function, sharing one sibling array,
    /// and its top-level code runs at once with a null `this`. An error stops at once; units already
    /// run keep their effects.
    /// </summary>
    public ScriptValue Execute(SerializeData[] datas)
    {
        var result = ScriptValue.Null;
        foreach (var data in datas)
        {
            var strings = data.ConstString;
            var flags = data.NoContext;
            var hasFlags = flags != null && flags.Length > 0;
            for (var i = 0; i < strings.Length; i++)
            {
                if (strings[i] != null && (!hasFlags || HasStringFlag(flags!, i))) strings[i] = string.Intern(strings[i]);
            }

            var contexts = new ScriptContext[data.Functions.Length];
            for (var i = 0; i < contexts.Length; i++)
                contexts[i] = new ScriptContext(this, data.Breviary, data.Functions[i], data.ConstDouble, data.ConstLong, strings, contexts, data.Classes);
            var context = new ScriptContext(this, data.Breviary, data.Context, data.ConstDouble, data.ConstLong, strings, contexts, data.Classes);
            result = context.Execute(ScriptValue.Null, null, 0, null);

            // Texts only the top-level code used are dropped now that it has finished.
            if (hasFlags)
            {
                for (var i = 0; i < strings.Length; i++)
                {
                    if (!HasStringFlag(flags!, i)) strings[i] = null!;
                }
            }
        }
        return result;
    }

    private static bool HasStringFlag(byte[] flags, int index) =>
        index < flags.Length && (flags[index] & ScriptConstValue.StringFlag) != 0;

    /// <summary>The number of call records in use; the interpreter restores it when an error leaves a frame.</summary>
    public int CallRecordCount
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => m_StackLength;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => m_StackLength = value;
    }

    /// <summary>The interpreter's push of a call record: a full table is a clear error, not an index fault.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushCallRecord(string breviary, int line)
    {
        var length = m_StackLength;
        var records = m_StackInfos;
        if ((uint)length >= (uint)records.Length) throw CallRecordsFull();
        ref var record = ref records[length];
        // The same call site pushes the same unit name again and again: a compare spares the store
        // its write barrier.
        if (!ReferenceEquals(record.Breviary, breviary)) record.Breviary = breviary;
        record.Line = line;
        m_StackLength = length + 1;
        m_LastStackInfo = length;
    }

    private ExecutionException CallRecordsFull() =>
        new("more than " + m_StackInfos.Length.ToString(CultureInfo.InvariantCulture) + " script calls in progress");
}
