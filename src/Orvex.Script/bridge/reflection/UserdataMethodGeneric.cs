using System.Reflection;

namespace Orvex.Userdata;

/// <summary>One closed generic method, as an overload set of its own.</summary>
public class UserdataMethodGeneric : UserdataMethodReflect
{
    public readonly bool IsStatic;

    public UserdataMethodGeneric(System.Type type, string name, MethodInfo method) : base(type, name, [method]) =>
        IsStatic = method.IsStatic;
}
