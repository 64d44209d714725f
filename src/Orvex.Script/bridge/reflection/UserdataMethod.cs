using System.Globalization;
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>
/// The overload set of one member name of one host type. A call picks the first candidate, in
/// priority and best-match order, that accepts the script arguments, converts them, invokes the
/// member and reports every failure in one text.
/// </summary>
public abstract class UserdataMethod
{
    protected System.Type m_Type;
    protected FunctionData[] m_Methods = [];
    protected FunctionData[] m_StaticMethods = [];
    protected FunctionData[] m_GenericMethods = [];
    private OverloadOrder? m_MethodOrder;
    private OverloadOrder? m_StaticOrder;

    public string MethodName;

    protected UserdataMethod(System.Type type, string methodName)
    {
        m_Type = type;
        MethodName = methodName;
    }

    public System.Type Type => m_Type;
    public FunctionData[] Methods => m_Methods;
    public FunctionData[] StaticMethods => m_StaticMethods;
    public FunctionData[] GenericMethods => m_GenericMethods;

    /// <summary>Call after changing <see cref="m_Methods"/> or <see cref="m_StaticMethods"/>: the ranked orders refer to the old lists.</summary>
    protected void ResetOrders()
    {
        m_MethodOrder = null;
        m_StaticOrder = null;
    }

    /// <summary>Resolves and invokes; the host result unconverted.</summary>
    public object? Call(bool isStatic, object? target, ScriptValue[] args, int length)
    {
        FunctionData? chosen = null;
        object?[]? values = null;
        try
        {
            chosen = Choose(isStatic, args, length) ?? throw NotFound(args, length);
            values = chosen.Rent();
            chosen.Fill(args, length, values);
            return chosen.Call(target, args, length, values);
        }
        catch (Exception e)
        {
            throw CallError(args, length, e);
        }
        finally
        {
            if (values != null) chosen!.Release(values);
        }
    }

    /// <summary>Resolves and invokes; the result as a script value, without boxing where the candidate allows it.</summary>
    public ScriptValue CallValue(bool isStatic, object? target, ScriptValue[] args, int length)
    {
        FunctionData? chosen = null;
        object?[]? values = null;
        try
        {
            chosen = Choose(isStatic, args, length) ?? throw NotFound(args, length);
            if (chosen.TryInvokeFast(target, args, length, out var result)) return result;
            values = chosen.Rent();
            chosen.Fill(args, length, values);
            return ScriptValue.CreateValue(chosen.Call(target, args, length, values));
        }
        catch (Exception e)
        {
            throw CallError(args, length, e);
        }
        finally
        {
            if (values != null) chosen!.Release(values);
        }
    }

    /// <summary>As <see cref="Call"/>, but no fitting candidate gives false and a null result instead of an error.</summary>
    public bool CallNoThrow(bool isStatic, object? target, ScriptValue[] args, int length, out object? result)
    {
        FunctionData? chosen = null;
        object?[]? values = null;
        try
        {
            chosen = Choose(isStatic, args, length);
            if (chosen == null)
            {
                result = null;
                return false;
            }
            values = chosen.Rent();
            chosen.Fill(args, length, values);
            result = chosen.Call(target, args, length, values);
            return true;
        }
        catch (Exception e)
        {
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "类[{0}] 调用函数出错 [{1}] : {2}",
                m_Type.FullName, MethodName, e.Message));
        }
        finally
        {
            if (values != null) chosen!.Release(values);
        }
    }

    /// <summary>The one candidate unchecked, else the first in ranked order that accepts; null when none does.</summary>
    private FunctionData? Choose(bool isStatic, ScriptValue[] args, int length)
    {
        var candidates = isStatic ? m_StaticMethods : m_Methods;
        if (candidates.Length == 1) return candidates[0];
        if (candidates.Length == 0) return null;
        var order = isStatic ? m_StaticOrder ??= new OverloadOrder(candidates) : m_MethodOrder ??= new OverloadOrder(candidates);
        foreach (var candidate in order.Get(args, length))
        {
            if (candidate.Accepts(args, length)) return candidate;
        }
        return null;
    }

    private ExecutionException NotFound(ScriptValue[] args, int length) =>
        new(string.Format(CultureInfo.InvariantCulture, "类[{0}] 找不到合适的函数 [{1}] - {2}",
            m_Type.FullName, MethodName, OrvexUtil.GetParametersString(args, length)));

    private ExecutionException CallError(ScriptValue[] args, int length, Exception e) =>
        new(string.Format(CultureInfo.InvariantCulture, "类[{0}] 调用函数出错 [{1}] - {2} : {3}",
            m_Type.FullName, MethodName, OrvexUtil.GetParametersString(args, length), e));

    /// <summary>Closes the first generic candidate whose parameter count and base-type constraints accept the types.</summary>
    public UserdataMethodGeneric MakeGenericMethod(System.Type[] types)
    {
        foreach (var candidate in m_GenericMethods)
        {
            if (candidate is not FunctionDataGeneric generic) continue;
            var method = generic.Method;
            var parameters = method.GetGenericArguments();
            if (parameters.Length != types.Length) continue;
            var fits = true;
            for (var i = 0; i < parameters.Length && fits; i++)
            {
                var constraint = parameters[i].BaseType;
                if (constraint != null && !constraint.IsAssignableFrom(types[i])) fits = false;
            }
            if (!fits) continue;
            MethodInfo closed;
            try
            {
                closed = method.MakeGenericMethod(types);
            }
            catch (ArgumentException)
            {
                continue;
            }
            return new UserdataMethodGeneric(m_Type, MethodName, closed);
        }
        throw new ExecutionException("没有找到合适的泛型函数 : " + MethodName);
    }
}
