using Platform;

/// <summary>Calls the tables of the script components on an object, as the list views do for their items.</summary>
public static class ScriptComponentExtension
{
    /// <summary>Calls <paramref name="func"/> on every <see cref="ScriptComponent"/> of the target's scene object, in component order.</summary>
    public static void CallScript(this PlatformObject? target, string func, params object?[] args)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(target);
        if (sceneObject is null) return;
        var components = sceneObject.GetComponents(typeof(ScriptComponent));
        foreach (var component in components) ((ScriptComponent)component).Call(func, args);
    }
}
