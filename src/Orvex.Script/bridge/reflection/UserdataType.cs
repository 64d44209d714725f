using System.Globalization;

namespace Orvex.Userdata;

/// <summary>
/// The one description of a host type that scripts touch: what a member name denotes on an
/// instance or on the type. Values attached by scripts are found before the type's real members.
/// </summary>
public abstract class UserdataType
{
    protected readonly System.Type m_Type;
    protected readonly UserdataMethod?[] m_Operators = new UserdataMethod?[UserdataOperator.OperatorCount];
    protected readonly bool[] m_InitOperators = new bool[UserdataOperator.OperatorCount];
    protected readonly Dictionary<string, ScriptValue> m_StaticMethods = new();
    protected readonly Dictionary<string, ScriptValue> m_InstanceMethods = new();
    protected readonly Dictionary<string, ScriptValue> m_Values = new();

    private readonly bool m_PlainInstances;

    protected UserdataType(System.Type type)
    {
        m_Type = type;
        m_PlainInstances = IsPlainHostType(type);
    }

    public System.Type Type => m_Type;

    // ---- operations, in slot order ("obj" is null for static members)

    public abstract ScriptUserdata CreateInstance(ScriptValue[] parameters, int length);

    public abstract bool TryGetValue(object? obj, string name, out object? value);

    public abstract void SetValue(object? obj, string name, ScriptValue value);

    public abstract UserdataMethod? GetMethod(string name);

    public abstract System.Type? GetVariableType(string name);

    /// <summary>
    /// A new instance through the constructor set, its arguments read without boxing where the chosen
    /// constructor allows. Its result is the wrapper this description would make whenever script values
    /// hold the type as a plain host object; numbers, texts, lists, delegates and the like become other
    /// values, so those types keep the boxed path.
    /// </summary>
    protected ScriptUserdata Construct(UserdataMethod constructor, ScriptValue[] parameters, int length)
    {
        if (!m_PlainInstances) return new ScriptUserdataObject(constructor.Call(false, null, parameters, length)!, this);
        var created = constructor.CallValue(false, null, parameters, length);
        if (created.objectValue is ScriptUserdataObject made && ReferenceEquals(made.UserdataType, this)) return made;
        return new ScriptUserdataObject(created.Value!, this);
    }

    // Whether ScriptValue.CreateValue wraps an instance of the type in a ScriptUserdataObject.
    private static bool IsPlainHostType(System.Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(decimal) && type != typeof(ScriptValue)
        && Nullable.GetUnderlyingType(type) == null
        && !typeof(System.Collections.IList).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(ScriptObject).IsAssignableFrom(type) && !typeof(System.Type).IsAssignableFrom(type);

    // ---- lookups

    /// <summary>The instance lookup: a host value, a boxed script value, or null when the name is no member.</summary>
    public object? GetInstanceValue(string name, object? obj) =>
        TryGetInstance(name, obj, out var value, out var host) ? value : host;

    /// <summary>The static lookup, with the same result forms; a name that is nothing raises.</summary>
    public object? GetStaticValue(string name) => TryGetStatic(name, out var value, out var host) ? value : host;

    /// <summary>The instance lookup as a script value, boxing nothing for function objects, attached values and plain reads.</summary>
    public ScriptValue GetInstanceScriptValue(string name, object? obj)
    {
        if (m_InstanceMethods.TryGetValue(name, out var value)) return value;
        if (m_Values.TryGetValue(name, out value)) return value;
        if (TryGetScriptValue(obj, name, out value)) return value;
        return TryGetInstanceMethod(name, out value) ? value : ScriptValue.Null;
    }

    public ScriptValue GetStaticScriptValue(string name)
    {
        if (m_StaticMethods.TryGetValue(name, out var value)) return value;
        if (m_Values.TryGetValue(name, out value)) return value;
        if (TryGetScriptValue(null, name, out value)) return value;
        return GetStaticMember(name);
    }

    /// <summary>A field or property read as a script value; by default the boxed read, converted.</summary>
    public virtual bool TryGetScriptValue(object? obj, string name, out ScriptValue value)
    {
        if (TryGetValue(obj, name, out var host))
        {
            value = ScriptValue.CreateValue(host);
            return true;
        }
        value = ScriptValue.Null;
        return false;
    }

    // True with a script value, or false with a host value (null when nothing has the name).
    private bool TryGetInstance(string name, object? obj, out ScriptValue value, out object? host)
    {
        host = null;
        if (m_InstanceMethods.TryGetValue(name, out value)) return true;
        if (m_Values.TryGetValue(name, out value)) return true;
        if (TryGetValue(obj, name, out host)) return false;
        return TryGetInstanceMethod(name, out value);
    }

    private bool TryGetInstanceMethod(string name, out ScriptValue value)
    {
        var method = GetMethod(name);
        if (method != null)
        {
            value = new ScriptValue(new ScriptInstanceMethodFunction(method));
            m_InstanceMethods[name] = value;
            return true;
        }
        value = ScriptValue.Null;
        return false;
    }

    private bool TryGetStatic(string name, out ScriptValue value, out object? host)
    {
        host = null;
        if (m_StaticMethods.TryGetValue(name, out value)) return true;
        if (m_Values.TryGetValue(name, out value)) return true;
        if (TryGetValue(null, name, out host)) return false;
        value = GetStaticMember(name);
        return true;
    }

    // A static method, made once, or a nested type; a name that is neither raises.
    private ScriptValue GetStaticMember(string name)
    {
        var method = GetMethod(name);
        if (method != null)
        {
            var value = new ScriptValue(new ScriptStaticMethodFunction(method));
            m_StaticMethods[name] = value;
            return value;
        }
        if (TryGetNestedType(name, out var nested)) return nested;
        throw new ExecutionException("GetValue Type:[" + m_Type.FullName + "] 静态变量:[" + name + "]不存在");
    }

    /// <summary>The overload set of an operator, looked up once per index; a missing one stays missing.</summary>
    public UserdataMethod? GetOperator(int index)
    {
        if (m_InitOperators[index]) return m_Operators[index];
        var method = GetMethod(UserdataOperator.GetOperatorByIndex(index));
        m_Operators[index] = method;
        m_InitOperators[index] = true;
        return method;
    }

    /// <summary>Attaches a script value to the type under a name; the null value removes it.</summary>
    public void SetValue(string name, ScriptValue value)
    {
        if (value.IsNull) m_Values.Remove(name);
        else m_Values[name] = value;
    }

    /// <summary>A nested type of that name, public or not, kept among the attached values once found.</summary>
    public bool TryGetNestedType(string name, out ScriptValue value)
    {
        var nested = m_Type.GetNestedType(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (nested == null)
        {
            value = ScriptValue.Null;
            return false;
        }
        value = OrvexTypeManager.GetUserdataType(nested);
        m_Values[name] = value;
        return true;
    }

    /// <summary>Closes the described generic type definition; only the base-type constraints are tested.</summary>
    public ScriptValue MakeGenericType(System.Type[] types)
    {
        if (!m_Type.IsGenericTypeDefinition)
            throw new ExecutionException("类 " + m_Type.FullName + " 不是未定义的泛型类");
        var parameters = m_Type.GetGenericArguments();
        if (parameters.Length != types.Length)
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "{0} 传入的泛型参数个数错误 需要:{1} 传入:{2}",
                m_Type.FullName, parameters.Length, types.Length));
        for (var i = 0; i < parameters.Length; i++)
        {
            var constraint = parameters[i].BaseType ?? OrvexUtil.TYPE_OBJECT;
            if (!constraint.IsAssignableFrom(types[i]))
                throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "{0} 泛型类第{1}个参数不符合传入规则 需要:{2} 传入:{3}",
                    m_Type.FullName, i + 1, constraint.FullName, types[i].FullName));
        }
        return OrvexTypeManager.GetUserdataType(m_Type.MakeGenericType(types));
    }
}
