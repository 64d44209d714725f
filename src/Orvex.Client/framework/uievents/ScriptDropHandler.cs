using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a drag is released over the object.</summary>
public sealed class ScriptDropHandler : ScriptHandlerBase<ScriptDropHandler, UIPointerEventData>, IDropReceiver
{
    public void OnDrop(UIPointerEventData eventData) => Invoke(eventData);
}
