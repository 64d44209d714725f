using Orvex.Function;

namespace Orvex.Userdata;

/// <summary>
/// The order in which one candidate list is tried for one pattern of argument kinds: by priority,
/// then best match first, then listing order. Ranked once per pattern and kept in a small table,
/// so a call that repeats a pattern only compares kinds.
/// </summary>
internal sealed class OverloadOrder
{
    private const int c_Entries = 8;
    private const int c_Refused = -100000;

    private sealed class Entry
    {
        public required byte[] Kinds;
        public required System.Type?[] Types;
        public required FunctionData[] Order;
    }

    private readonly FunctionData[] m_Candidates;
    private readonly Entry?[] m_Entries = new Entry?[c_Entries];
    private int m_Next;

    public OverloadOrder(FunctionData[] candidates) => m_Candidates = candidates;

    public FunctionData[] Get(ScriptValue[] args, int length)
    {
        foreach (var entry in m_Entries)
        {
            if (entry == null) break;
            if (Matches(entry, args, length)) return entry.Order;
        }
        var kinds = new byte[length];
        var types = new System.Type?[length];
        for (var i = 0; i < length; i++) kinds[i] = KindOf(args[i], out types[i]);
        var created = new Entry { Kinds = kinds, Types = types, Order = Rank(args, length) };
        m_Entries[m_Next] = created;
        m_Next = (m_Next + 1) % c_Entries;
        return created.Order;
    }

    private static bool Matches(Entry entry, ScriptValue[] args, int length)
    {
        var kinds = entry.Kinds;
        if (kinds.Length != length) return false;
        for (var i = 0; i < length; i++)
        {
            if (KindOf(args[i], out var type) != kinds[i] || !ReferenceEquals(type, entry.Types[i])) return false;
        }
        return true;
    }

    // The value type byte, with script functions apart (they alone become delegates), and the host
    // type that the acceptance test of an object looks at.
    private static byte KindOf(in ScriptValue value, out System.Type? type)
    {
        switch (value.valueType)
        {
            case ScriptValue.scriptValueType:
                var obj = value.scriptValue;
                type = obj.ValueType;
                return obj is ScriptFunction ? (byte)8 : ScriptValue.scriptValueType;
            case ScriptValue.objectValueType:
                type = value.objectValue?.GetType();
                return ScriptValue.objectValueType;
            default:
                type = null;
                return value.valueType;
        }
    }

    private FunctionData[] Rank(ScriptValue[] args, int length)
    {
        var count = m_Candidates.Length;
        var scores = new int[count];
        var index = new int[count];
        for (var i = 0; i < count; i++)
        {
            index[i] = i;
            scores[i] = Score(m_Candidates[i], args, length);
        }
        Array.Sort(index, (a, b) =>
        {
            var ca = m_Candidates[a];
            var cb = m_Candidates[b];
            if (ca.Priority != cb.Priority) return ca.Priority.CompareTo(cb.Priority);
            if (scores[a] != scores[b]) return scores[b].CompareTo(scores[a]);
            return a.CompareTo(b);
        });
        var order = new FunctionData[count];
        for (var i = 0; i < count; i++) order[i] = m_Candidates[index[i]];
        return order;
    }

    private static int Score(FunctionData candidate, ScriptValue[] args, int length)
    {
        if (!candidate.CountFits(length)) return c_Refused;
        var score = 0;
        for (var i = 0; i < length; i++)
        {
            var p = i + candidate.Shift;
            // A ref/out carrier must be a script object to have a "value": anything else ranks the
            // candidate last, so reading it cannot end a resolution that another candidate would serve.
            if (p < candidate.ParameterCount && candidate.RefOuts[p])
                score += args[i].valueType == ScriptValue.scriptValueType ? 30 : c_Refused;
            else if (p < candidate.ParameterCount)
                score += Match(args[i], candidate.ParameterType[p]);
            else
                score += Match(args[i], candidate.ParamType!);
        }
        return score;
    }

    /// <summary>
    /// How well a parameter type suits an argument: its own kind 50, a lossless widening 40, the root
    /// object type 30, a narrowing or lossy number 20, a number to bool or char 10, refused far below.
    /// </summary>
    internal static int Match(in ScriptValue value, System.Type type)
    {
        if (!OrvexUtil.CanChangeType(value, type)) return c_Refused;
        if (type == OrvexUtil.TYPE_VALUE) return 40;
        switch (value.valueType)
        {
            case ScriptValue.nullValueType:
                return 40;
            case ScriptValue.doubleValueType:
                if (type == OrvexUtil.TYPE_DOUBLE) return 50;
                if (type == OrvexUtil.TYPE_OBJECT) return 30;
                return NumberTo(type);
            case ScriptValue.longValueType:
                if (type == OrvexUtil.TYPE_LONG) return 50;
                if (type == OrvexUtil.TYPE_DOUBLE || type == OrvexUtil.TYPE_FLOAT) return 40;
                if (type == OrvexUtil.TYPE_OBJECT) return 30;
                return NumberTo(type);
            case ScriptValue.trueValueType:
            case ScriptValue.falseValueType:
            case ScriptValue.stringValueType:
                return type == OrvexUtil.TYPE_OBJECT ? 30 : 50;
            case ScriptValue.scriptValueType:
                var obj = value.scriptValue;
                if (OrvexUtil.TYPE_DELEGATE.IsAssignableFrom(type)) return 45;
                return ObjectTo(obj.ValueType, type);
            default:
                return value.objectValue == null ? 40 : ObjectTo(value.objectValue.GetType(), type);
        }
    }

    private static int NumberTo(System.Type type)
    {
        if (type == OrvexUtil.TYPE_BOOL || type == typeof(char)) return 10;
        // Pointer-sized integers pass the test but no number converts to them.
        if (type == typeof(nint) || type == typeof(nuint)) return 0;
        return 20;
    }

    // The object's own type first, then nearer base types before farther ones and interfaces.
    private static int ObjectTo(System.Type actual, System.Type type)
    {
        if (type == actual) return 50;
        if (type == OrvexUtil.TYPE_OBJECT) return 30;
        if (type.IsInterface) return 32;
        var distance = 0;
        for (var t = actual.BaseType; t != null && t != type; t = t.BaseType) distance++;
        return 40 - Math.Min(distance, 7);
    }
}
