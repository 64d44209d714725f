using System.Reflection;
using Orvex.Userdata;

namespace Orvex;

/// <summary>
/// The process-wide registry of host types: the modules searched by name, one description and one
/// script value per host type. It outlives engines; entries are only added or replaced.
/// </summary>
public static class OrvexTypeManager
{
    private static readonly List<Assembly> m_Assembly = new();
    private static readonly Dictionary<System.Type, UserdataType> m_Types = new();
    private static readonly Dictionary<System.Type, ScriptValue> m_UserdataTypes = new();

    public static void PushAssembly(Assembly? assembly)
    {
        if (assembly == null || m_Assembly.Contains(assembly)) return;
        m_Assembly.Add(assembly);
    }

    /// <summary>The platform's own lookup first (the engine's module, then the default scope), then the pushed modules in order.</summary>
    public static System.Type? LoadType(string name)
    {
        var type = typeof(OrvexTypeManager).Assembly.GetType(name, false) ?? System.Type.GetType(name, false);
        if (type != null) return type;
        foreach (var assembly in m_Assembly)
        {
            type = assembly.GetType(name, false);
            if (type != null) return type;
        }
        return null;
    }

    /// <summary>The one description of a host type, built on first use.</summary>
    public static UserdataType GetType(System.Type type)
    {
        if (m_Types.TryGetValue(type, out var description)) return description;
        description = new UserdataTypeReflect(type);
        m_Types[type] = description;
        return description;
    }

    /// <summary>The one script value standing for a host type, so one host type always yields the same value.</summary>
    public static ScriptValue GetUserdataType(System.Type type)
    {
        if (m_UserdataTypes.TryGetValue(type, out var value)) return value;
        ScriptObject userdata;
        if (type.IsEnum) userdata = new ScriptUserdataEnumType(type);
        else if (OrvexUtil.TYPE_DELEGATE.IsAssignableFrom(type)) userdata = new ScriptUserdataDelegateType(type);
        else userdata = new ScriptUserdataType(type, GetType(type));
        value = new ScriptValue(userdata);
        m_UserdataTypes[type] = value;
        return value;
    }

    public static ScriptValue GetUserdataType(string name)
    {
        var type = LoadType(name);
        return type == null ? ScriptValue.Null : GetUserdataType(type);
    }
}
