using Platform.UI;

/// <summary>Forwards one UI event to its script callback: the object was selected.</summary>
public sealed class ScriptSelectHandler : ScriptHandlerBase<ScriptSelectHandler, UIEventData>, ISelectReceiver
{
    public void OnSelect(UIEventData eventData) => Invoke(eventData);
}
