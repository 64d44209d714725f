/*
 * Sorts generated descriptors into instance and static candidates, then adds the type's generic
 * methods of the same name, found by reflection.
 */
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>An overload set over the descriptors of a generated dispatcher; generic methods stay with reflection.</summary>
public class UserdataMethodFastReflect : UserdataMethod
{
    public UserdataMethodFastReflect(System.Type type, string name, OrvexFastReflectMethodInfo[] descriptors, IOrvexFastReflectMethod dispatcher)
        : base(type, name)
    {
        var instance = new List<FunctionData>();
        var statics = new List<FunctionData>();
        foreach (var descriptor in descriptors)
        {
            // One ref/out flag is enough to need the variant whose base writes results back.
            FunctionData candidate = Array.IndexOf(descriptor.RefOut, true) >= 0
                ? new FunctionDataFastMethodWithRefOut(dispatcher, descriptor)
                : new FunctionDataFastMethod(dispatcher, descriptor);
            (descriptor.IsStatic ? statics : instance).Add(candidate);
        }
        var generics = new List<FunctionData>();
        foreach (var method in type.GetMethods(Script.BindingFlag))
        {
            if (method.Name == name && OrvexUtil.IsGenericMethod(method)) generics.Add(new FunctionDataGeneric(method));
        }
        // Exact-count overloads (priority 0) come before params ones (2); OrderBy is stable, so
        // equal priorities keep the descriptor order.
        m_Methods = instance.OrderBy(candidate => candidate.Priority).ToArray();
        m_StaticMethods = statics.OrderBy(candidate => candidate.Priority).ToArray();
        m_GenericMethods = generics.ToArray();
    }
}
