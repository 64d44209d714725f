using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// The component types templates may name, registered by the parts of the layer and the client that
/// define them. A template's "type" is looked up by the registered name, then by the type's simple
/// name and its full name. Only registered types can be created from bundle content.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> s_Types = new(StringComparer.Ordinal);

    static ComponentTypes()
    {
        Register(typeof(Transform));
        Register(typeof(Camera));
        Register(typeof(SpriteRenderer));
        Register(typeof(MeshRenderer));
        Register(typeof(MeshFilter));
        Register(typeof(SortingGroup));
        Register(typeof(Audio.AudioPlayer));
        Register(typeof(Animation.ClipPlayer));
        Register(typeof(Animation.StateAnimator));
        Register(typeof(Animation.RootMotion));
        Register(typeof(Skeletal.SkeletonView));
        Register(typeof(Skeletal.SkeletonStateView));
        Register(typeof(Skeletal.BoundingBoxFollower));
    }

    /// <summary>Registers a component type under its simple and full names, and under <paramref name="name"/> when given.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be created.", nameof(type));
        lock (s_Types)
        {
            s_Types[type.Name] = type;
            if (type.FullName is { } full) s_Types[full] = type;
            if (!string.IsNullOrEmpty(name)) s_Types[name] = type;
        }
    }

    public static void Register<T>(string? name = null) where T : SceneComponent => Register(typeof(T), name);

    public static Type? Find(string name)
    {
        lock (s_Types) return s_Types.GetValueOrDefault(name);
    }
}
