using System.Collections;
using Orvex.Function;

namespace Orvex.Runtime;

/// <summary>
/// A script class or built-in type: members, getters and a parent. Every parent chain ends at the
/// engine's Object type, and re-parenting refuses to close a cycle, so every lookup ends.
/// </summary>
public class ScriptType : ScriptObject, IEnumerable<KeyValuePair<string, ScriptValue>>
{
    protected readonly OrvexStringDictionary<ScriptValue> m_Values = new();
    protected readonly OrvexStringDictionary<ScriptFunction> m_GetProperties = new();
    protected ScriptFunction? m_EqualFunction;
    protected ScriptType? m_Prototype;
    internal readonly Script m_Script;

    /// <summary>
    /// Moves on at every change to any type's members, getters or parent: what a lookup along a
    /// chain found stays true while it stands still.
    /// </summary>
    internal static int s_Epoch;

    public ScriptType(string typeName, ScriptType? parentType, Script script)
    {
        TypeName = typeName;
        m_Prototype = parentType;
        m_Script = script;
    }

    public string TypeName { get; set; }

    public Script script => m_Script;

    public override string ToString() => "Class<" + TypeName + ">";

    /// <summary>Member read along the parent chain; getters never serve here.</summary>
    public override ScriptValue GetValue(string key)
    {
        for (var type = this; type != null; type = type.m_Prototype)
        {
            if (type.m_Values.TryGetValue(key, out var value)) return value;
        }
        return ScriptValue.Null;
    }

    public override void SetValue(string key, ScriptValue value)
    {
        s_Epoch++;
        m_Values[key] = value;
        if (key == ScriptOperator.Equal) m_EqualFunction = AsFunction(value);
    }

    /// <summary>Constructs an instance and runs the "constructor" member found along the chain.</summary>
    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        var instance = new ScriptInstance(this);
        var constructor = AsFunction(GetValue(ScriptOperator.Constructor));
        constructor?.Call(instance.ThisValue, parameters, length);
        return instance.ThisValue;
    }

    public OrvexStringDictionary<ScriptValue>.Enumerator GetEnumerator() => m_Values.GetEnumerator();

    IEnumerator<KeyValuePair<string, ScriptValue>> IEnumerable<KeyValuePair<string, ScriptValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual ScriptType? Prototype
    {
        get => m_Prototype;
        set
        {
            var parent = value ?? m_Script.TypeObject;
            for (var type = parent; type != null; type = type.m_Prototype)
            {
                if (ReferenceEquals(type, this))
                    throw new ExecutionException(ToString() + "不支持设置 Prototype 为 " + parent + ", 会形成循环继承");
            }
            s_Epoch++;
            m_Prototype = parent;
        }
    }

    public virtual ScriptFunction? EqualFunction => m_EqualFunction ?? m_Prototype?.EqualFunction;

    /// <summary>Member read on behalf of an instance: at each type its own member, then its own getter.</summary>
    public virtual ScriptValue GetValue(string key, ScriptInstanceBase? instance)
    {
        for (var type = this; type != null; type = type.m_Prototype)
        {
            if (type.m_Values.TryGetValue(key, out var value)) return value;
            if (type.m_GetProperties.TryGetValue(key, out var getter)) return CallGetter(type, key, getter, instance);
        }
        return ScriptValue.Null;
    }

    /// <summary>Member read that never sees Object's members (used for "toString" and "getHashCode").</summary>
    public virtual ScriptValue GetValueNoDefault(string key)
    {
        for (var type = this; type != null && type is not ScriptTypeObject; type = type.m_Prototype)
        {
            if (type.m_Values.TryGetValue(key, out var value)) return value;
        }
        return ScriptValue.Null;
    }

    public void SetFunctions(Script script, (string, OrvexHandle)[] functions)
    {
        m_Values.SetCapacity(functions.Length);
        foreach (var (name, handle) in functions) SetValue(name, script.CreateFunction(handle));
    }

    public void SetFunctionCapacity(int capacity) => m_Values.SetCapacity(capacity);

    public void SetGetPropertyCapacity(int capacity) => m_GetProperties.SetCapacity(capacity);

    public void AddGetProperty(string key, ScriptFunction function)
    {
        s_Epoch++;
        m_GetProperties[key] = function;
    }

    public void RemoveGetProperty(string key)
    {
        s_Epoch++;
        m_GetProperties.Remove(key);
    }

    /// <summary>
    /// The member <see cref="GetValue(string, ScriptInstanceBase)"/> finds as a plain member, for a
    /// cache; false when a getter serves the name first or no type has it.
    /// </summary>
    internal bool TryGetMember(string key, out ScriptValue value)
    {
        for (var type = this; type != null; type = type.m_Prototype)
        {
            if (type.m_Values.TryGetValue(key, out value)) return true;
            if (type.m_GetProperties.ContainsKey(key)) break;
        }
        value = default;
        return false;
    }

    /// <summary>The value as a function when it is one; any other value counts as absent.</summary>
    internal static ScriptFunction? AsFunction(ScriptValue value) =>
        value.valueType == ScriptValue.scriptValueType ? value.objectValue as ScriptFunction : null;

    private static ScriptValue CallGetter(ScriptType type, string key, ScriptFunction? getter, ScriptInstanceBase? instance)
    {
        if (getter == null) throw new ExecutionException(type + "的属性[" + key + "]没有get函数");
        return getter.Call(instance != null ? instance.ThisValue : ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0);
    }
}
