using Platform.UI;

/// <summary>Forwards the wheel or a scroll gesture to its script callback; typed for base event data, it passes the pointer event data on.</summary>
public sealed class ScriptScrollHandler : ScriptHandlerBase<ScriptScrollHandler, UIEventData>, IScrollReceiver
{
    public void OnScroll(UIPointerEventData eventData) => Invoke(eventData);
}
