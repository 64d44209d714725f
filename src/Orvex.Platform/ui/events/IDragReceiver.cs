namespace Platform.UI;

/// <summary>Each movement during a drag.</summary>
public interface IDragReceiver : IUIEventReceiver
{
    void OnDrag(UIPointerEventData eventData);
}
