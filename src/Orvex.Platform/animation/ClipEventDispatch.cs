/*
 * Turns a clip event into reflection calls on the behaviours of one object. Send snapshots the
 * active behaviours into a shared list, Find picks the method for each one's type, and ArgumentFor
 * chooses what to pass to it. The list and the method cache are static and have no lock, so calls
 * must stay on one thread.
 */
using System.Reflection;

namespace Platform.Animation;

/// <summary>
/// Delivers clip events to behaviours by method name. Methods are looked up once per behaviour type and
/// name; a handler that throws is logged and the others still run.
/// </summary>
internal static class ClipEventDispatch
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_Methods = [];
    private static readonly List<Behaviour> s_Receivers = [];

    public static void Send(SceneObject target, ClipEvent e)
    {
        if (!target.ActiveInHierarchy || string.IsNullOrEmpty(e.FunctionName)) return;
        // A nested Send appends behind this call's entries and removes its own before it returns,
        // so the indices used below stay valid.
        var receivers = s_Receivers;
        int first = receivers.Count; // events may fire from inside a handler
        for (int i = 0; i < target.ComponentCount; i++)
            if (target.GetComponentAt(i) is Behaviour { IsActiveAndEnabled: true } b) receivers.Add(b);
        try
        {
            for (int i = first; i < receivers.Count; i++)
            {
                var b = receivers[i];
                // A handler that ran earlier in this loop may have destroyed or disabled this
                // behaviour since the snapshot.
                if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                var method = Find(b.GetType(), e.FunctionName);
                if (method is null) continue;
                try
                {
                    var parameters = method.GetParameters();
                    method.Invoke(b, parameters.Length == 0 ? null : [ArgumentFor(parameters[0].ParameterType, e)]);
                }
                catch (TargetInvocationException ex)
                {
                    PlatformLog.Exception(ex.InnerException ?? ex);
                }
                catch (ArgumentException ex)
                {
                    PlatformLog.Exception(ex);
                }
            }
        }
        finally
        {
            receivers.RemoveRange(first, receivers.Count - first);
        }
    }

    /// <summary>
    /// Null reaches a reference parameter as null and a value-type parameter as its default, so a
    /// bool parameter gets false.
    /// </summary>
    private static object? ArgumentFor(Type type, ClipEvent e)
    {
        if (type == typeof(string)) return e.StringParameter;
        if (type == typeof(float)) return e.FloatParameter;
        if (type == typeof(double)) return (double)e.FloatParameter;
        if (type == typeof(int)) return e.IntParameter;
        if (type == typeof(ClipEvent)) return e;
        return e.ObjectParameter is not null && type.IsInstanceOfType(e.ObjectParameter) ? e.ObjectParameter : null;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        if (s_Methods.TryGetValue((type, name), out var found)) return found;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes up type by type because GetMethods leaves out the private methods of base classes;
        // a match in the derived class wins. A miss is cached as null, so it is not searched for
        // again.
        for (var t = type; t is not null && found is null; t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters) { found = m; break; }
        s_Methods[(type, name)] = found;
        return found;
    }
}
