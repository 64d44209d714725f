/*
 * Builds the candidate lists that a script call on a host method or constructor chooses from. Each
 * reflected member is parsed into parameter types, defaults and by-ref flags, then wrapped in the
 * FunctionData kind that fits it. Methods are split into instance, static and generic lists, while
 * constructors and extension methods both go into m_Methods, so those are found by a non-static
 * call.
 */
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>An overload set built by reflection: over methods, over constructors, or empty for extension methods only.</summary>
public class UserdataMethodReflect : UserdataMethod
{
    public const string ConstructorName = "构造函数";

    public UserdataMethodReflect(System.Type type, string name, IEnumerable<MethodInfo> methods) : base(type, name)
    {
        var instance = new List<FunctionData>();
        var statics = new List<FunctionData>();
        var generics = new List<FunctionData>();
        foreach (var method in methods)
        {
            if (OrvexUtil.IsGenericMethod(method))
            {
                // A generic method skips parameter parsing and goes into its own list, which keeps
                // reflection order and is not sorted by priority.
                generics.Add(new FunctionDataGeneric(method));
                continue;
            }
            FunctionData.ParseParameters(method.GetParameters(), out var types, out var defaults, out var refOuts, out var required, out var paramType);
            // One by-ref parameter is enough to pick the ref/out variant; IndexOf gives -1 when
            // none is flagged.
            FunctionData candidate = Array.IndexOf(refOuts, true) >= 0
                ? new FunctionDataReflectMethodWithRefOut(method, types, defaults, refOuts, required, paramType)
                : new FunctionDataReflectMethod(method, types, defaults, refOuts, required, paramType);
            (candidate.IsStatic ? statics : instance).Add(candidate);
        }
        m_Methods = ByPriority(instance);
        m_StaticMethods = ByPriority(statics);
        m_GenericMethods = generics.ToArray();
    }

    /// <summary>The constructor set; a value type also gets its default instance with no arguments.</summary>
    public UserdataMethodReflect(System.Type type, ConstructorInfo[] constructors) : base(type, ConstructorName)
    {
        var list = new List<FunctionData>();
        foreach (var constructor in constructors)
        {
            FunctionData.ParseParameters(constructor.GetParameters(), out var types, out var defaults, out var refOuts, out var required, out var paramType);
            list.Add(Array.IndexOf(refOuts, true) >= 0
                ? new FunctionDataConstructorWithRefOut(constructor, types, defaults, refOuts, required, paramType)
                : new FunctionDataConstructor(constructor, types, defaults, refOuts, required, paramType));
        }
        // Reflection does not list the implicit parameterless constructor of a struct, so a struct
        // declaring only (int, int) ends up with two candidates here.
        if (type.IsValueType) list.Add(new FunctionDataStructConstructor(type));
        m_Methods = ByPriority(list);
    }

    /// <summary>A set that will hold only extension methods.</summary>
    public UserdataMethodReflect(System.Type type, string name) : base(type, name) { }

    /// <summary>Appends an extension method after every existing candidate, once per method.</summary>
    public void AddExtensionMethod(MethodInfo method)
    {
        // Only extension candidates are compared, so adding the same MethodInfo twice leaves the
        // set unchanged.
        foreach (var existing in m_Methods)
        {
            if (existing is FunctionDataExtensionMethod extension && extension.Method == method) return;
        }
        FunctionData.ParseParameters(method.GetParameters(), out var types, out var defaults, out var refOuts, out var required, out var paramType);
        FunctionData candidate = Array.IndexOf(refOuts, true) >= 0
            ? new FunctionDataExtensionMethodWithRefOut(method, types, defaults, refOuts, required, paramType)
            : new FunctionDataExtensionMethod(method, types, defaults, refOuts, required, paramType);
        // The array is replaced and not sorted again, which keeps a real member ahead of the
        // extension whatever their priorities; ResetOrders has to follow the replacement.
        m_Methods = [.. m_Methods, candidate];
        ResetOrders();
    }

    /// <summary>
    /// OrderBy is a stable sort: candidates of equal priority keep the order reflection gave them.
    /// </summary>
    protected static FunctionData[] ByPriority(List<FunctionData> list) =>
        list.Count == 0 ? [] : list.OrderBy(candidate => candidate.Priority).ToArray();
}
