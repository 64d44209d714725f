using Platform.UI;

/// <summary>
/// Forwards a click to its script callback, then, with <see cref="penetrate"/>, passes the same click on
/// to the topmost other object under the pointer below this one (to that object's own receivers only).
/// </summary>
public sealed class ScriptPointerClickHandlerPenetrate : ScriptHandlerBase<ScriptPointerClickHandlerPenetrate, UIPointerEventData>, IPointerClickReceiver
{
    /// <summary>Shared by every instance and refilled for every click: UI events come on the main thread only.</summary>
    public static readonly List<UIHit> results = [];

    public bool penetrate = true;

    public void OnPointerClick(UIPointerEventData eventData)
    {
        // A callback that throws leaves here: the click is then not passed on.
        Invoke(eventData);
        if (penetrate) ClickPassing.PassBelow(eventData, SceneObject, results);
    }
}
