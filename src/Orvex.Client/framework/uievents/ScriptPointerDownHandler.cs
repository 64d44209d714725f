using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a press began on the object.</summary>
public sealed class ScriptPointerDownHandler : ScriptHandlerBase<ScriptPointerDownHandler, UIPointerEventData>, IPointerDownReceiver
{
    public void OnPointerDown(UIPointerEventData eventData) => Invoke(eventData);
}
