using System.Reflection;
using Orvex.Userdata;

namespace Orvex.Bindings.Tests;

/// <summary>Reads a generated wrapper back: its member names and each member's descriptors in overload order.</summary>
internal static class Wrappers
{
    public static IOrvexFastReflectClass Of(Type type)
    {
        var name = "OrvexClass_" + type.FullName!.Replace('.', '_').Replace('+', '_');
        var wrapper = typeof(Wrappers).Assembly.GetType(name) ?? throw new InvalidOperationException("no wrapper " + name);
        return (IOrvexFastReflectClass)Activator.CreateInstance(wrapper)!;
    }

    /// <summary>The member names in the wrapper's own order, "Constructor" left out.</summary>
    public static List<string> MemberNames(IOrvexFastReflectClass wrapper)
    {
        var prefix = wrapper.GetType().Name + "_";
        return wrapper.GetType().GetNestedTypes(BindingFlags.Public)
            .Select(t => t.Name.Substring(prefix.Length))
            .Where(n => n != "Constructor")
            .ToList();
    }

    /// <summary>"index static|instance (parameter type names)" per descriptor, by method index.</summary>
    public static List<string> Overloads(UserdataMethod set) =>
        set.Methods.Concat(set.StaticMethods).OfType<FunctionData>()
            .Select(c => (Index: Index(c), Text: Index(c) + (set.StaticMethods.Contains(c) ? " static (" : " instance (")
                + string.Join(", ", c.ParameterType.Select(p => p.Name)) + ")"))
            .OrderBy(e => e.Index)
            .Select(e => e.Text)
            .ToList();

    private static int Index(FunctionData candidate) => candidate switch
    {
        FunctionDataFastMethod fast => fast.MethodIndex,
        FunctionDataFastMethodWithRefOut fast => fast.MethodIndex,
        _ => -1,
    };

    public static string[] Sorted(IEnumerable<string> names) => names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
