using Platform.UI;

/// <summary>
/// Forwards a click to its script callback, then, with <see cref="penetrate"/>, passes the click on to the
/// topmost object under the pointer below this one (to that object's own receivers, not its parents').
/// </summary>
public sealed class UIClickPenetrate : ScriptHandlerBase<UIClickPenetrate, UIPointerEventData>, IPointerClickReceiver
{
    /// <summary>Shared by every instance and refilled for every click: UI events come on the main thread only.</summary>
    public static readonly List<UIHit> results = [];

    public bool penetrate = true;

    public void OnPointerClick(UIPointerEventData eventData)
    {
        Invoke(eventData);
        if (penetrate) ClickPassing.PassBelow(eventData, SceneObject, results);
    }
}
