using Platform;
using Platform.UI;

/// <summary>
/// Base of the one-event forwarding components: each receives one kind of UI event and calls
/// <see cref="onEvent"/> with its scene object and the event data.
/// </summary>
public abstract class ScriptHandlerBase<T, E> : Behaviour
    where T : ScriptHandlerBase<T, E>, new()
    where E : UIEventData
{
    public ScriptEventHandlerDelegate<E>? onEvent;

    /// <summary>
    /// The component <typeparamref name="T"/> on the scene object of <paramref name="obj"/> (a scene object
    /// or one of its components), added when missing, with <paramref name="onEvent"/> as its callback; null
    /// for anything else.
    /// </summary>
    public static T? Register(object? obj, ScriptEventHandlerDelegate<E>? onEvent)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return null;
        var handler = sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
        handler.onEvent = onEvent;
        return handler;
    }

    public void Invoke(E? eventData)
    {
        var callback = onEvent;
        callback?.Invoke(SceneObject, eventData!);
    }

    protected override void OnDestroy() => onEvent = null;
}
