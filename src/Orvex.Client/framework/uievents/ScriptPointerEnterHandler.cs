using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the pointer entered the object.</summary>
public sealed class ScriptPointerEnterHandler : ScriptHandlerBase<ScriptPointerEnterHandler, UIPointerEventData>, IPointerEnterReceiver
{
    public void OnPointerEnter(UIPointerEventData eventData) => Invoke(eventData);
}
