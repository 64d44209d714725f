using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a press from which a drag may start.</summary>
public sealed class ScriptInitializePotentialDragHandler : ScriptHandlerBase<ScriptInitializePotentialDragHandler, UIPointerEventData>, IPotentialDragReceiver
{
    public void OnInitializePotentialDrag(UIPointerEventData eventData) => Invoke(eventData);
}
