namespace Platform.UI;

/// <summary>A press on an object that can be dragged; a drag may follow.</summary>
public interface IPotentialDragReceiver : IUIEventReceiver
{
    void OnInitializePotentialDrag(UIPointerEventData eventData);
}
