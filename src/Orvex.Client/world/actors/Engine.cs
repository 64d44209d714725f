using Platform;

/// <summary>
/// The facade through which the presentation code reaches assets by path ("bundle/asset.ext") and host
/// types by name. Main thread only.
/// </summary>
public static class Engine
{
    public static readonly char[] s_PathSplits = ['/'];

    private static Dictionary<string, Type>? s_Types;

    /// <summary>
    /// A synchronous load of the asset named by the path's last segment without its extension, from the
    /// bundle named by everything before it; a path without "/" is an error.
    /// </summary>
    public static PlatformObject? LoadAsset(string assetPath, Type type)
    {
        var (bundle, asset) = Split(assetPath);
        return ResourceManager.Instance.LoadResource(bundle, asset, type);
    }

    public static T? LoadAsset<T>(string assetPath) where T : PlatformObject
    {
        var (bundle, asset) = Split(assetPath);
        return ResourceManager.Instance.LoadResource<T>(bundle, asset);
    }

    private static (string Bundle, string Asset) Split(string assetPath)
    {
        var path = FileUtil.RemoveExtension(assetPath);
        int slash = path.LastIndexOf(s_PathSplits[0]);
        if (slash < 0) throw new ArgumentException("The asset path \"" + assetPath + "\" names no bundle.", nameof(assetPath));
        return (path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The first type of the client's code with this simple name, or null.</summary>
    public static Type? GetType(string name)
    {
        if (s_Types is null)
        {
            var types = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var type in typeof(Engine).Assembly.GetTypes()) types.TryAdd(type.Name, type);
            s_Types = types;
        }
        return s_Types.GetValueOrDefault(name);
    }
}
