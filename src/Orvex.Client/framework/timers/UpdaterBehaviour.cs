using Platform;

/// <summary>
/// The component of an updater object: a kept scene object that calls its <see cref="iUpdate"/> late
/// in every frame. Nothing relies on the order among updater objects.
/// </summary>
public sealed class UpdaterBehaviour : Behaviour
{
    public IUpdater? iUpdate;

    /// <summary>A new kept object named <paramref name="name"/> driving <paramref name="iUpdate"/>; none when the engine is not playing.</summary>
    public static SceneObject? Initialize(string name, IUpdater? iUpdate)
    {
        if (!App.IsPlaying) return null;
        var obj = new SceneObject(name);
        Scenes.KeepAcrossLoads(obj);
        obj.AddComponent<UpdaterBehaviour>().iUpdate = iUpdate;
        return obj;
    }

    protected override void OnLateUpdate() => iUpdate?.OnUpdate();
}
