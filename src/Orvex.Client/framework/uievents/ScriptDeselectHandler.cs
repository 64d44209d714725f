using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the object was deselected.</summary>
public sealed class ScriptDeselectHandler : ScriptHandlerBase<ScriptDeselectHandler, UIEventData>, IDeselectReceiver
{
    public void OnDeselect(UIEventData eventData) => Invoke(eventData);
}
