using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the press on the object ended.</summary>
public sealed class ScriptPointerUpHandler : ScriptHandlerBase<ScriptPointerUpHandler, UIPointerEventData>, IPointerUpReceiver
{
    public void OnPointerUp(UIPointerEventData eventData) => Invoke(eventData);
}
