namespace Platform.Animation;

/// <summary>
/// The state behaviour types that animator controllers in bundle content may name, by simple and full
/// name. Only registered types are made from content, so content never picks a type to construct.
/// </summary>
public static class StateBehaviourTypes
{
    private static readonly Dictionary<string, Type> s_Types = new(StringComparer.Ordinal);

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(StateBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a state behaviour type that can be created.", nameof(type));
        lock (s_Types)
        {
            s_Types[type.Name] = type;
            if (type.FullName is { } full) s_Types[full] = type;
        }
    }

    public static void Register<T>() where T : StateBehaviour, new() => Register(typeof(T));

    public static Type? Find(string name)
    {
        lock (s_Types) return s_Types.GetValueOrDefault(name);
    }
}
