using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a submit input while the object is selected.</summary>
public sealed class ScriptSubmitHandler : ScriptHandlerBase<ScriptSubmitHandler, UIEventData>, ISubmitReceiver
{
    public void OnSubmit(UIEventData eventData) => Invoke(eventData);
}
