using Platform.UI;

/// <summary>Forwards one UI event to its script callback: each movement of a drag.</summary>
public sealed class ScriptDragHandler : ScriptHandlerBase<ScriptDragHandler, UIPointerEventData>, IDragReceiver
{
    public void OnDrag(UIPointerEventData eventData) => Invoke(eventData);
}
