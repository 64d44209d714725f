using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Runtime;

namespace Orvex;

// The run half of the engine: running compiled units, and the call records the interpreter keeps.
public partial class Script
{
    /// <summary>The number of call records in use; the interpreter restores it when an error leaves a frame.</summary>
    internal int CallRecordCount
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
        if ((uint)length >= (uint)m_StackInfos.Length) throw CallRecordsFull();
        var info = new StackInfo(breviary, line);
        m_StackInfos[length] = info;
        m_StackLength = length + 1;
        m_Stack = info;
    }

    private ExecutionException CallRecordsFull() =>
        new("more than " + m_StackInfos.Length.ToString(CultureInfo.InvariantCulture) + " script calls in progress");
}
