/*
 * Answers member lookups for a host type by reflection and remembers what it finds. Field and
 * property reads and writes go through GetVariable, which caches one accessor per name; calls go
 * through GetMethodReflect, which groups the methods of one name into an overload set. The base
 * class asks for a variable before a method, and wraps a returned set in a function object that it
 * caches itself. Names that are not found are not cached, so they are searched again each time.
 */
using System.Globalization;
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>
/// A description learnt through reflection: the constructors and the method list at once, fields,
/// properties and overload sets lazily, once per member name.
/// </summary>
public class UserdataTypeReflect : UserdataType
{
    protected readonly UserdataMethodReflect m_Constructor;
    protected readonly MethodInfo[] m_Methods;
    protected readonly Dictionary<string, UserdataVariable> m_Variables = new();
    protected readonly Dictionary<string, UserdataMethodReflect> m_Functions = new();

    public UserdataTypeReflect(System.Type type) : base(type)
    {
        m_Constructor = new UserdataMethodReflect(type, type.GetConstructors());
        // Script.BindingFlag decides which methods scripts can reach; GetMethodReflect filters
        // this array and does not query the type again.
        m_Methods = type.GetMethods(Script.BindingFlag);
    }

    public UserdataMethodReflect Constructor => m_Constructor;

    public UserdataVariable? GetVariable(string name)
    {
        if (m_Variables.TryGetValue(name, out var variable)) return variable;
        // A field wins over a property of the same name, and the property is only searched for
        // when no field exists.
        var field = FindField(name);
        if (field != null) variable = new UserdataField(field);
        else
        {
            var property = FindProperty(name);
            if (property == null) return null;
            variable = new UserdataProperty(property);
        }
        m_Variables[name] = variable;
        return variable;
    }

    // A member hidden by one of the same name in a derived type makes the lookup ambiguous: the most
    // derived one is the one the host's own code would see.
    private FieldInfo? FindField(string name)
    {
        try
        {
            return m_Type.GetField(name, Script.BindingFlag);
        }
        catch (AmbiguousMatchException)
        {
            return MostDerived(m_Type.GetFields(Script.BindingFlag).Where(f => f.Name == name));
        }
    }

    private PropertyInfo? FindProperty(string name)
    {
        try
        {
            var property = m_Type.GetProperty(name, Script.BindingFlag);
            // An indexer needs arguments that a plain member read cannot supply, so it counts as
            // not found here; scripts reach it through get_Item and set_Item.
            return property != null && property.GetIndexParameters().Length == 0 ? property : null;
        }
        catch (AmbiguousMatchException)
        {
            // Overloaded indexers also make the lookup ambiguous. They are filtered out, and if
            // nothing else is left the result is null.
            return MostDerived(m_Type.GetProperties(Script.BindingFlag).Where(p => p.Name == name && p.GetIndexParameters().Length == 0));
        }
    }

    /// <summary>
    /// Picks the member whose declaring type is deepest in the inheritance chain. A class directly
    /// under object has depth 2 and its subclass depth 3, so the subclass's member wins; at equal
    /// depth the first one stays, and an empty sequence gives null.
    /// </summary>
    private T? MostDerived<T>(IEnumerable<T> members) where T : MemberInfo
    {
        T? best = null;
        var bestDepth = -1;
        foreach (var member in members)
        {
            var depth = 0;
            for (var t = member.DeclaringType; t != null; t = t.BaseType) depth++;
            if (depth > bestDepth)
            {
                best = member;
                bestDepth = depth;
            }
        }
        return best;
    }

    public override UserdataMethod? GetMethod(string name) => GetMethodReflect(name);

    /// <summary>
    /// Returns the one overload set for a name, or null. The same set object must be returned each
    /// time, because function objects hold on to it and AddExtensionMethod changes it in place.
    /// </summary>
    private UserdataMethodReflect? GetMethodReflect(string name)
    {
        if (m_Functions.TryGetValue(name, out var method)) return method;
        List<MethodInfo>? found = null;
        foreach (var info in m_Methods)
        {
            if (info.Name == name) (found ??= new List<MethodInfo>()).Add(info);
        }
        if (found == null) return null;
        method = new UserdataMethodReflect(m_Type, name, found);
        m_Functions[name] = method;
        return method;
    }

    /// <summary>Adds an extension method to the overload set of its name, creating an empty set when the type has none.</summary>
    public void AddExtensionMethod(MethodInfo method)
    {
        // Looking up the real methods first matters: registering an empty set straight away would
        // hide them, as m_Functions is consulted before m_Methods.
        var set = GetMethodReflect(method.Name);
        if (set == null)
        {
            set = new UserdataMethodReflect(m_Type, method.Name);
            m_Functions[method.Name] = set;
        }
        // The set is extended in place, so function objects already handed to scripts see the new
        // candidate too.
        set.AddExtensionMethod(method);
    }

    public override ScriptUserdata CreateInstance(ScriptValue[] parameters, int length) => Construct(m_Constructor, parameters, length);

    public override System.Type? GetVariableType(string name) => GetVariable(name)?.FieldType;

    public override bool TryGetValue(object? obj, string name, out object? value)
    {
        var variable = GetVariable(name);
        if (variable == null)
        {
            value = null;
            return false;
        }
        value = variable.GetValue(obj);
        return true;
    }

    public override bool TryGetScriptValue(object? obj, string name, out ScriptValue value)
    {
        var variable = GetVariable(name);
        if (variable == null)
        {
            value = ScriptValue.Null;
            return false;
        }
        // A false result only means that no direct read was available, so the value is read boxed
        // and converted; the member exists either way and the method returns true.
        if (!variable.TryGetScriptValue(obj, out value)) value = ScriptValue.CreateValue(variable.GetValue(obj));
        return true;
    }

    public override void SetValue(object? obj, string name, ScriptValue value)
    {
        // An unknown name raises outside the try block, so its message is not wrapped in the one
        // below.
        var variable = GetVariable(name) ?? throw new ExecutionException(m_Type.FullName + " [SetValue] 找不到变量 : " + name);
        try
        {
            // Conversion to the member's type and the write itself share one handler, so a failed
            // conversion and a throwing setter both surface as an ExecutionException with the
            // cause in its text.
            variable.SetValue(obj, OrvexUtil.ChangeType(value, variable.FieldType));
        }
        catch (Exception e)
        {
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "SetValue [{0}] 出错 源类型:{1}({2}) 目标类型:{3}: {4}",
                name, value.ValueTypeName, value.ToString(), variable.FieldType.Name, e));
        }
    }
}
