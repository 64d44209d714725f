namespace Platform.UI;

/// <summary>The wheel or a scroll gesture moved over the object.</summary>
public interface IScrollReceiver : IUIEventReceiver
{
    void OnScroll(UIPointerEventData eventData);
}
