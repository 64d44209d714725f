using System.Numerics;
using Platform;

/// <summary>
/// What the map's presentation asks of the presentation services: template objects from the pools by asset
/// path and back, skeletal effects at a world point, resource instances, and the cloud rows of the fog and
/// of the merge board. The host installs them at every start; unset, a request gives nothing.
/// </summary>
public static class MapHooks
{
    /// <summary>An object from the pool named by a template path.</summary>
    public static Func<string, SceneObject?>? GetFromPool;

    /// <summary>Gives an object back to the pool it came from.</summary>
    public static Action<SceneObject>? RecyleToPool;

    /// <summary>Starts the skeletal effect of that id at a world point; its instance id, -1 for no such effect.</summary>
    public static Func<int, Vector3, int>? PlaySkeletalEffect;

    /// <summary>A new instance of the named resource of a bundle.</summary>
    public static Func<string, string, PlatformObject?>? InstantiateResource;

    /// <summary>The fog's cloud rows of a style, in table order: cells per side and a pick of one template path.</summary>
    public static Func<int, IReadOnlyList<(int Size, Func<string> TemplatePath)>>? CloudRows;

    /// <summary>A template path picked from the merge board's cloud row of that id; null for no such row.</summary>
    public static Func<int, string?>? MergeCloudTemplatePath;

    internal static SceneObject? FromPool(string path) => GetFromPool?.Invoke(path);

    internal static void Recycle(SceneObject cloud)
    {
        if (RecyleToPool is { } recycle) recycle(cloud);
        else PlatformObject.Destroy(cloud);
    }
}
