using Platform.UI;

/// <summary>Forwards one UI event to its script callback: a move input while the object is selected.</summary>
public sealed class ScriptMoveHandler : ScriptHandlerBase<ScriptMoveHandler, UIAxisEventData>, IMoveReceiver
{
    public void OnMove(UIAxisEventData eventData) => Invoke(eventData);
}
