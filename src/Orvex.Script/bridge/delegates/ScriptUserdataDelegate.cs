using System.Globalization;

namespace Orvex.Userdata;

/// <summary>A host callback that scripts can call, add to and remove from; its value is the callback.</summary>
public class ScriptUserdataDelegate : ScriptUserdata
{
    protected readonly Delegate m_Delegate;
    protected readonly System.Type[] m_Types;
    protected readonly object?[] m_Objects;
    // Calls now running; only the outermost uses m_Objects, so a callback that ends up calling
    // itself again keeps its caller's arguments.
    private int m_Depth;

    public ScriptUserdataDelegate(Delegate value) : base(value, value.GetType())
    {
        m_Delegate = value;
        // The callback type's own signature, which is what a dynamic invocation must match.
        var parameters = value.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length == 0)
        {
            m_Types = OrvexUtil.TYPE_EMPTY;
            m_Objects = OrvexUtil.OBJECT_EMPTY;
            return;
        }
        m_Types = new System.Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) m_Types[i] = parameters[i].ParameterType;
        m_Objects = new object?[parameters.Length];
    }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        if (length != m_Types.Length)
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "委托[{0}]参数个数错误 需要:{1} 传入:{2}",
                m_ValueType.FullName, m_Types.Length, length));
        var objects = m_Depth == 0 || m_Objects.Length == 0 ? m_Objects : new object?[m_Objects.Length];
        m_Depth++;
        try
        {
            for (var i = 0; i < length; i++) objects[i] = OrvexUtil.ChangeType(parameters[i], m_Types[i]);
            return ScriptValue.CreateValue(m_Delegate.DynamicInvoke(objects));
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            // The callback's own error, not the invocation wrapper around it.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        finally
        {
            Array.Clear(objects);
            m_Depth--;
        }
    }

    /// <summary>A new wrapper over the combined callback; a script function becomes a factory callback of this type.</summary>
    public override ScriptValue Plus(ScriptValue obj)
    {
        var other = (Delegate?)OrvexUtil.ChangeType(obj, m_ValueType);
        return new ScriptValue(new ScriptUserdataDelegate(Delegate.Combine(m_Delegate, other)!));
    }

    /// <summary>Only a wrapped callback can be removed: each conversion of a script function makes a new one.</summary>
    public override ScriptValue Minus(ScriptValue obj)
    {
        if (obj.Get() is not ScriptUserdataDelegate other) return base.Minus(obj);
        var rest = Delegate.Remove(m_Delegate, other.m_Delegate);
        return rest == null ? ScriptValue.Null : new ScriptValue(new ScriptUserdataDelegate(rest));
    }
}
