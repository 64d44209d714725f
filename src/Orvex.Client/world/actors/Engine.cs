using System.Collections;
using Orvex.Resource;
using Platform;

/// <summary>
/// The facade through which the presentation code reaches pooled template objects and assets by path
/// ("bundle/asset.ext"), loads 3D actor models asynchronously and finds host types by name. A pool is
/// named by the path without its extension, and the path's first segment is the pool's bundle. Main
/// thread only.
/// </summary>
public static class Engine
{
    public static readonly char[] s_PathSplits = ['/'];

    private static Dictionary<string, Type>? s_Types;
    private static readonly Dictionary<string, string> s_PoolNames = new(StringComparer.Ordinal);

    /// <summary>
    /// An object spawned from the pool of the template at <paramref name="templatePath"/>; the pool is
    /// made on first need, its template loaded from the bundle of the path's first segment.
    /// </summary>
    public static SceneObject GetFromPool(string templatePath)
    {
        // Effects and clouds spawn every frame: the pool name of a path is worked out once.
        if (!s_PoolNames.TryGetValue(templatePath, out var name))
        {
            name = FileUtil.RemoveExtension(templatePath);
            s_PoolNames[templatePath] = name;
        }
        var manager = PoolManager.Instance;
        var pool = manager.GetTemplatePool(name);
        if (pool is null)
        {
            int slash = name.IndexOf(s_PathSplits[0]);
            if (slash < 0) throw new ArgumentException("The template path \"" + templatePath + "\" names no bundle.", nameof(templatePath));
            pool = manager.CreateTemplatePool(name, name[..slash], name[(slash + 1)..]);
        }
        return pool.Spawn();
    }

    /// <summary>Returns the object to the pool its tag names; an untagged object, or one of a pool that is gone, is destroyed.</summary>
    public static void RecyleToPool(SceneObject? go) => PoolManager.Instance.Despawn(go);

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

    /// <summary>
    /// Loads the model of the 3D actor row <paramref name="dataId"/> and calls
    /// <paramref name="onCompleted"/>(model or null, <paramref name="version"/>): before returning when
    /// the bundle is loaded already, else from a routine once the load is done. The model of a
    /// "tarvik_" resource comes from the bundle named after the template's bundle and the last two
    /// characters of its file name. Without such a row nothing loads and nothing is called.
    /// </summary>
    public static void LoadActor3D(int dataId, Action<SceneObject?, int>? onCompleted, int version)
    {
        var row = TGameData<Actor3DData>.GetData(dataId);
        if (row is null) return;
        var path = row.TemplatePath;
        int slash = path.IndexOf(s_PathSplits[0]);
        if (slash < 0) throw new ArgumentException("The template path \"" + path + "\" of the 3D actor " + dataId + " names no bundle.", nameof(dataId));
        var bundle = path[..slash];
        var resource = FileUtil.GetFileNameWithoutExtension(path);
        if (row.ResourceID.StartsWith("tarvik_", StringComparison.Ordinal) && resource.Length >= 2)
            bundle = bundle + "_" + resource[^2..];
        var handler = ResourceManager.Instance.LoadResourceAsync(bundle, resource, typeof(SceneObject));
        if (!handler.isDone)
        {
            Game.StartCoroutine(DoAsyncLoad(handler, onCompleted, version));
            return;
        }
        onCompleted?.Invoke(handler.asset as SceneObject, version);
    }

    /// <summary>Waits (re-checked once a frame) until the load is done, then calls back with its scene object or null.</summary>
    public static IEnumerator DoAsyncLoad(IAssetBundleLoaderAsync handler, Action<SceneObject?, int>? onCompleted, int version)
    {
        yield return new WaitCondition(() => handler.isDone);
        onCompleted?.Invoke(handler.asset as SceneObject, version);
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
