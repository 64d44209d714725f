using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the pointer left the object.</summary>
public sealed class ScriptPointerExitHandler : ScriptHandlerBase<ScriptPointerExitHandler, UIPointerEventData>, IPointerExitReceiver
{
    public void OnPointerExit(UIPointerEventData eventData) => Invoke(eventData);
}
