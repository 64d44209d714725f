using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a cancel input while the object is selected.</summary>
public sealed class ScriptCancelHandler : ScriptHandlerBase<ScriptCancelHandler, UIEventData>, ICancelReceiver
{
    public void OnCancel(UIEventData eventData) => Invoke(eventData);
}
