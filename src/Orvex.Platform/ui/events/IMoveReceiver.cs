namespace Platform.UI;

/// <summary>A move input (direction keys) while the object is selected.</summary>
public interface IMoveReceiver : IUIEventReceiver
{
    void OnMove(UIAxisEventData eventData);
}
