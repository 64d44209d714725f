using Platform.UI;

/// <summary>Forwards one UI event to its script callback: every frame while the object is selected.</summary>
public sealed class ScriptUpdateSelectedHandler : ScriptHandlerBase<ScriptUpdateSelectedHandler, UIEventData>, IUpdateSelectedReceiver
{
    public void OnUpdateSelected(UIEventData eventData) => Invoke(eventData);
}
