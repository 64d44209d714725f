/*
 * Gives the root script type its lookups, which read only the type's own m_Values and
 * m_GetProperties and end in script null because there is no parent to ask.
 */
using Orvex.Function;

namespace Orvex.Runtime;

/// <summary>The root type "Object": no parent, and the end of every lookup.</summary>
public class ScriptTypeObject : ScriptType
{
    public ScriptTypeObject(Script script, string typeName) : base(typeName, null, script) { }

    public override ScriptValue GetValue(string key) =>
        m_Values.TryGetValue(key, out var value) ? value : ScriptValue.Null;

    /// <summary>An empty instance of Object; arguments are ignored and no constructor runs.</summary>
    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new ScriptInstance(this).ThisValue;

    public override ScriptType? Prototype
    {
        get => null;
        // Refusing a parent keeps every prototype chain that reaches this type finite.
        set => throw new ExecutionException("Class<Object>不支持设置 Prototype");
    }

    public override ScriptFunction? EqualFunction => m_EqualFunction;

    public override ScriptValue GetValue(string key, ScriptInstanceBase? instance)
    {
        if (m_Values.TryGetValue(key, out var value)) return value;
        if (m_GetProperties.TryGetValue(key, out var getter))
        {
            // A key stored with a null getter is an error, unlike an unknown key, which gives
            // null.
            if (getter == null) throw new ExecutionException(this + "的属性[" + key + "]没有get函数");
            return getter.Call(instance != null ? instance.ThisValue : ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0);
        }
        return ScriptValue.Null;
    }

    /// <summary>
    /// Even a key present in m_Values gives null here, so callers can tell root defaults apart.
    /// </summary>
    public override ScriptValue GetValueNoDefault(string key) => ScriptValue.Null;
}
