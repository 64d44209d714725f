using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a drag of the object starts.</summary>
public sealed class ScriptBeginDragHandler : ScriptHandlerBase<ScriptBeginDragHandler, UIPointerEventData>, IBeginDragReceiver
{
    public void OnBeginDrag(UIPointerEventData eventData) => Invoke(eventData);
}
