using Platform;

/// <summary>The script-facing engine library: scene objects, components and transforms.</summary>
public static partial class EngineUtil
{
    /// <summary>Sets the active state of the object's scene object, only when its own flag differs.</summary>
    public static void SetActive(this PlatformObject? obj, bool active)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is not null && sceneObject.ActiveSelf != active) sceneObject.SetActive(active);
    }
}
