using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a click on the object.</summary>
public sealed class ScriptPointerClickHandler : ScriptHandlerBase<ScriptPointerClickHandler, UIPointerEventData>, IPointerClickReceiver
{
    public void OnPointerClick(UIPointerEventData eventData) => Invoke(eventData);
}
