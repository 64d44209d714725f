using System.Reflection;

namespace Platform.Assets;

/// <summary>
/// The data asset types bundle content may make, by simple and full name. Only registered types can be
/// created from bundles, so content never chooses an arbitrary type to construct.
/// </summary>
public static class DataAssetTypes
{
    private static readonly Dictionary<string, Type> s_Types = new(StringComparer.Ordinal);

    static DataAssetTypes() => Register(typeof(RichText.RichTextGradient));

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a data asset type that can be created.", nameof(type));
        lock (s_Types)
        {
            s_Types[type.Name] = type;
            if (type.FullName is { } full) s_Types[full] = type;
        }
    }

    /// <summary>Registers every public data asset type of the assembly that can be created.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetExportedTypes())
            if (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null)
                Register(type);
    }

    public static Type? Find(string name)
    {
        lock (s_Types) return s_Types.GetValueOrDefault(name);
    }
}
