using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the drag ends.</summary>
public sealed class ScriptEndDragHandler : ScriptHandlerBase<ScriptEndDragHandler, UIPointerEventData>, IEndDragReceiver
{
    public void OnEndDrag(UIPointerEventData eventData) => Invoke(eventData);
}
