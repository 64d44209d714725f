namespace Platform.UI;

/// <summary>A press began on the object.</summary>
public interface IPointerDownReceiver : IUIEventReceiver
{
    void OnPointerDown(UIPointerEventData eventData);
}
