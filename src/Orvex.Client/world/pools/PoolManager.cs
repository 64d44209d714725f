using System.Numerics;
using Platform;

/// <summary>
/// The game's one pool manager: pools whose templates are resources of asset bundles, and the game's
/// way with objects entering and leaving a pool. A spawned object under a parent takes the parent's
/// layer and a zero placement; every spawned object hears "OnSpawn". A returned object hears
/// "OnDespawn", loses every script component of its hierarchy (so it carries no script state into its
/// next use) and its placement. Main thread only.
/// </summary>
public sealed class PoolManager : Orvex.Pool.PoolManager
{
    public const string OnSpawnMessage = "OnSpawn";
    public const string OnDespawnMessage = "OnDespawn";

    /// <summary>The shared manager, made when the type is first used.</summary>
    public static PoolManager Instance { get; } = new();

    // Reused by each return; a script's OnDestroy that returns another object meanwhile gets a list of its own.
    private List<SceneComponent>? m_ScriptComponents = [];

    private PoolManager()
    {
        SpawnAction += OnSpawned;
        DespawnAction += OnDespawned;
    }

    /// <summary>
    /// The pool of that name; a new one only when there is none, whose template is a new instance of
    /// the bundle's template of that name, made once at its first spawn. The template is asked for by
    /// its type, since a skeleton or an image beside it may share its name.
    /// </summary>
    public PoolItem CreateTemplatePool(string name, string assetBundleName, string resourceName) =>
        CreateTemplatePool(name, _ => ResourceManager.Instance.InstantiateResource(assetBundleName, resourceName, typeof(SceneObject)) as SceneObject);

    private static void OnSpawned(SceneObject obj, SceneObject? parent)
    {
        if (parent is not null)
        {
            obj.Layer = parent.Layer;
            ResetPlacement(obj.Transform);
        }
        obj.SendMessage(OnSpawnMessage, null);
    }

    private void OnDespawned(SceneObject obj)
    {
        // Parked under the inactive holder already, so the message goes to inactive receivers too.
        obj.SendMessage(OnDespawnMessage, null, true);
        var components = m_ScriptComponents ?? [];
        m_ScriptComponents = null;
        obj.GetComponentsInChildren(typeof(ScriptComponentBase), components, true);
        foreach (var component in components) PlatformObject.DestroyImmediate(component);
        components.Clear();
        m_ScriptComponents = components;
        ResetPlacement(obj.Transform);
    }

    private static void ResetPlacement(Transform transform)
    {
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
    }
}
