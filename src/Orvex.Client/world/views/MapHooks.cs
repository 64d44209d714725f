using System.Numerics;
using Platform;

/// <summary>
/// What the map's presentation asks of the presentation services: template objects from the pools by asset
/// path and back, and skeletal effects at a world point. Unset, the game's own pools serve through
/// <see cref="Engine"/> and no effect plays; a host or a test may install its own.
/// </summary>
public static class MapHooks
{
    /// <summary>An object from the pool named by a template path, in place of <see cref="Engine.GetFromPool"/>.</summary>
    public static Func<string, SceneObject?>? GetFromPool;

    /// <summary>Gives an object back to the pool it came from, in place of <see cref="Engine.RecyleToPool"/>.</summary>
    public static Action<SceneObject>? RecyleToPool;

    /// <summary>Starts the skeletal effect of that id at a world point; its instance id, -1 for no such effect.</summary>
    public static Func<int, Vector3, int>? PlaySkeletalEffect;

    internal static SceneObject? FromPool(string path) => GetFromPool is { } get ? get(path) : Engine.GetFromPool(path);

    internal static int PlayEffect(int effectId, Vector3 position) =>
        PlaySkeletalEffect is { } play ? play(effectId, position) : CSFacade.PlaySkeletalEffect(effectId, position);

    internal static void Recycle(SceneObject cloud)
    {
        if (RecyleToPool is { } recycle) recycle(cloud);
        else Engine.RecyleToPool(cloud);
    }
}
