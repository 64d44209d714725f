namespace Platform.UI;

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragReceiver : IUIEventReceiver
{
    void OnBeginDrag(UIPointerEventData eventData);
}
