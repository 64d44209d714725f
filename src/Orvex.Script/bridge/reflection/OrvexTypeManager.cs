using System.Reflection;
using Orvex.Userdata;

namespace Orvex;

/// <summary>
/// The process-wide registry of host types: the modules searched by name, one description and one
/// script value per host type, generated binding classes and extension classes. It outlives
/// engines; entries are only added or replaced.
/// </summary>
public static class OrvexTypeManager
{
    private static readonly List<Assembly> m_Assembly = new();
    private static readonly List<System.Type> m_ExtensionType = new();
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

    /// <summary>The one description of a host type, built on first use with the registered extension methods.</summary>
    public static UserdataType GetType(System.Type type)
    {
        if (m_Types.TryGetValue(type, out var description)) return description;
        var reflect = new UserdataTypeReflect(type);
        foreach (var extension in m_ExtensionType) AddExtensionMethods(extension, reflect);
        m_Types[type] = reflect;
        return reflect;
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

    /// <summary>
    /// Serves a type by a generated binding class from now on, replacing any description. Values
    /// and wrappers made before keep the description they were made with, so register first.
    /// </summary>
    public static void SetFastReflectClass(System.Type? type, IOrvexFastReflectClass? value)
    {
        if (type == null || value == null) return;
        m_Types[type] = new UserdataTypeFastReflect(type, value);
    }

    public static UserdataTypeFastReflect? GetFastReflectClass(System.Type? type) =>
        type != null && m_Types.TryGetValue(type, out var description) ? description as UserdataTypeFastReflect : null;

    public static bool IsFastReflectClass(System.Type? type) => GetFastReflectClass(type) != null;

    public static void LoadExtension(string name) => LoadExtension(LoadType(name));

    /// <summary>Registers an extension class once: its methods join every reflection description they extend, now and later.</summary>
    public static void LoadExtension(System.Type? type)
    {
        if (type == null || !OrvexUtil.IsExtensionType(type) || m_ExtensionType.Contains(type)) return;
        m_ExtensionType.Add(type);
        foreach (var description in m_Types.Values)
        {
            if (description is UserdataTypeReflect reflect) AddExtensionMethods(type, reflect);
        }
    }

    private static void AddExtensionMethods(System.Type extension, UserdataTypeReflect description)
    {
        foreach (var method in extension.GetMethods(Script.BindingFlag))
        {
            if (!OrvexUtil.IsExtensionMethod(method) || method.ContainsGenericParameters) continue;
            var parameters = method.GetParameters();
            if (parameters.Length > 0 && parameters[0].ParameterType.IsAssignableFrom(description.Type))
                description.AddExtensionMethod(method);
        }
    }
}
