/*
 * Reaches the dragged object after any drop, also when the drag is cancelled.
 */
namespace Platform.UI;

/// <summary>The drag ended.</summary>
public interface IEndDragReceiver : IUIEventReceiver
{
    void OnEndDrag(UIPointerEventData eventData);
}
