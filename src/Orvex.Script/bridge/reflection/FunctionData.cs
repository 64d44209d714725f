using System.Reflection;
using Orvex.Runtime;

namespace Orvex.Userdata;

/// <summary>
/// One overload candidate of a host member: its parameters, defaults, ref/out flags and params tail,
/// and one argument array reused by every call that is not nested inside another call of it.
/// </summary>
public abstract class FunctionData
{
    /// <summary>The member of a script map that carries a ref/out value.</summary>
    public const string RefOutValue = "value";

    public readonly System.Type[] ParameterType;
    /// <summary>Per parameter its default value, or <see cref="Missing.Value"/> for none.</summary>
    public readonly object?[] DefaultParameter;
    public readonly object?[] Args;
    public readonly bool[] RefOuts;
    public readonly int RequiredNumber;
    public readonly int ParameterCount;
    public readonly System.Type? ParamType;
    public readonly bool IsNormal;
    public readonly bool IsDefault;
    public readonly bool IsParams;

    protected readonly bool m_HasRefOut;
    // Script argument i fills parameter i + m_Shift: extension methods take the target first.
    protected readonly int m_Shift;
    // Calls of this candidate now running; only the outermost one uses Args, so a host member that
    // calls back into scripts which call it again cannot clobber its caller's arguments.
    private int m_Depth;
    private ScriptValue[]? m_RefArguments;

    protected FunctionData(System.Type[] parameterType, object?[] defaultParameter, bool[] refOuts, int requiredNumber,
        System.Type? paramType, int shift = 0)
    {
        ParameterType = parameterType;
        DefaultParameter = defaultParameter;
        RefOuts = refOuts;
        RequiredNumber = requiredNumber;
        ParamType = paramType;
        ParameterCount = parameterType.Length;
        Args = ParameterCount == 0 ? OrvexUtil.OBJECT_EMPTY : new object?[ParameterCount];
        IsParams = paramType != null;
        IsNormal = requiredNumber == ParameterCount && !IsParams;
        IsDefault = requiredNumber != ParameterCount && !IsParams;
        if (IsParams)
        {
            ParameterCount--;
            // Only a required count that took in the params tail loses it; one set by a default value
            // already stops before the tail.
            if (RequiredNumber > ParameterCount) RequiredNumber = ParameterCount;
        }
        foreach (var flag in refOuts) m_HasRefOut |= flag;
        m_Shift = shift;
    }

    public int Priority => IsNormal ? 0 : IsDefault ? 1 : 2;

    /// <summary>How many leading parameters the target takes before the script's arguments.</summary>
    public int Shift => m_Shift;

    // ---- operations, in slot order

    public virtual bool IsStatic => false;

    public abstract object? Invoke(object? target, object?[] args);

    public virtual bool CheckNormalType(ScriptValue[] args, int length) => IsNormal && CheckAndFill(args, length);

    public virtual bool CheckDefaultType(ScriptValue[] args, int length) => IsDefault && CheckAndFill(args, length);

    public virtual bool CheckArgsType(ScriptValue[] args, int length) => IsParams && CheckAndFill(args, length);

    public virtual void SetArgs(ScriptValue[] args, int length) => Fill(args, length, Args);

    private bool CheckAndFill(ScriptValue[] args, int length)
    {
        if (!Accepts(args, length)) return false;
        Fill(args, length, Args);
        return true;
    }

    // ---- resolution steps

    /// <summary>Whether the count fits the candidate's kind.</summary>
    internal bool CountFits(int length)
    {
        var count = length + m_Shift;
        if (IsNormal) return count == ParameterCount;
        if (IsDefault) return count >= RequiredNumber && count <= ParameterCount;
        return count >= RequiredNumber;
    }

    /// <summary>The acceptance test alone; converts nothing.</summary>
    internal bool Accepts(ScriptValue[] args, int length)
    {
        if (!CountFits(length)) return false;
        var end = Math.Min(length + m_Shift, ParameterCount);
        for (var p = m_Shift; p < end; p++)
        {
            var accepted = m_HasRefOut && RefOuts[p]
                ? OrvexUtil.CanChangeTypeRefOut(args[p - m_Shift].GetValue(RefOutValue), ParameterType[p])
                : OrvexUtil.CanChangeType(args[p - m_Shift], ParameterType[p]);
            if (!accepted) return false;
        }
        if (IsParams)
        {
            for (var i = ParameterCount - m_Shift; i < length; i++)
                if (!OrvexUtil.CanChangeType(args[i], ParamType!)) return false;
        }
        return true;
    }

    /// <summary>Converts the arguments into <paramref name="values"/>, without testing them.</summary>
    internal void Fill(ScriptValue[] args, int length, object?[] values)
    {
        var count = length + m_Shift;
        if (!IsParams && count > ParameterCount)
            throw new IndexOutOfRangeException("Index was outside the bounds of the array.");
        for (var p = m_Shift; p < ParameterCount; p++)
        {
            if (p < count)
            {
                var value = m_HasRefOut && RefOuts[p] ? args[p - m_Shift].GetValue(RefOutValue) : args[p - m_Shift];
                values[p] = OrvexUtil.ChangeType(value, ParameterType[p]);
            }
            else
            {
                var def = DefaultParameter[p];
                values[p] = def == Missing.Value ? null : def;
            }
        }
        if (IsParams)
        {
            var extra = Math.Max(0, count - ParameterCount);
            var array = Array.CreateInstance(ParamType!, extra);
            for (var i = 0; i < extra; i++)
                array.SetValue(OrvexUtil.ChangeType(args[ParameterCount - m_Shift + i], ParamType!), i);
            values[ParameterCount] = array;
        }
    }

    internal object?[] Rent()
    {
        if (m_Depth++ == 0 || Args.Length == 0) return Args;
        return new object?[Args.Length];
    }

    internal void Release(object?[] values)
    {
        Array.Clear(values);
        m_Depth--;
    }

    /// <summary>Invokes with converted values and writes ref/out results back into the maps that carried them.</summary>
    internal object? Call(object? target, ScriptValue[] args, int length, object?[] values)
    {
        if (!m_HasRefOut) return Invoke(target, values);
        // The caller's buffer may be the shared one, which a host member calling back into scripts
        // overwrites: keep the carriers for the write-back.
        var carriers = m_Depth == 1 ? m_RefArguments ??= new ScriptValue[ParameterCount] : new ScriptValue[ParameterCount];
        try
        {
            var end = Math.Min(length + m_Shift, ParameterCount);
            for (var p = m_Shift; p < end; p++) carriers[p] = args[p - m_Shift];
            var result = Invoke(target, values);
            for (var p = m_Shift; p < end; p++)
            {
                if (!RefOuts[p]) continue;
                if (carriers[p].Get() is not ScriptInstanceBase carrier)
                    throw new ExecutionException("带 ref out 标识的字段,必须传入 map, 索引 : " + (p - m_Shift));
                carrier.SetValue(RefOutValue, ScriptValue.CreateValue(values[p]));
            }
            return result;
        }
        finally
        {
            Array.Clear(carriers);
        }
    }

    /// <summary>A call that skips the argument array; false when this candidate or these arguments do not allow it.</summary>
    internal virtual bool TryInvokeFast(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        result = default;
        return false;
    }

    /// <summary>Reads a reflected parameter list: the types (ref/out as the type referred to), defaults, flags, required count and params element type.</summary>
    public static void ParseParameters(ParameterInfo[] parameters, out System.Type[] types, out object?[] defaults, out bool[] refOuts,
        out int requiredNumber, out System.Type? paramType)
    {
        var typeList = new List<System.Type>(parameters.Length);
        var defaultList = new List<object?>(parameters.Length);
        var refOutList = new List<bool>(parameters.Length);
        requiredNumber = -1;
        paramType = null;
        foreach (var parameter in parameters)
        {
            var type = parameter.ParameterType;
            var refOut = OrvexUtil.IsRetvalOrOut(parameter);
            if (refOut && type.IsByRef) type = type.GetElementType()!;
            refOutList.Add(refOut);
            typeList.Add(type);
            if (parameter.HasDefaultValue)
            {
                defaultList.Add(parameter.DefaultValue);
                if (requiredNumber < 0) requiredNumber = typeList.Count - 1;
            }
            else
            {
                defaultList.Add(Missing.Value);
            }
            if (OrvexUtil.IsParams(parameter) && type.IsArray)
            {
                paramType = type.GetElementType();
                break;
            }
        }
        if (requiredNumber < 0) requiredNumber = typeList.Count;
        types = typeList.Count == 0 ? OrvexUtil.TYPE_EMPTY : typeList.ToArray();
        defaults = defaultList.Count == 0 ? OrvexUtil.OBJECT_EMPTY : defaultList.ToArray();
        refOuts = refOutList.Count == 0 ? OrvexUtil.BOOL_EMPTY : refOutList.ToArray();
    }
}
