namespace Platform.UI;

/// <summary>The pointer entered the object (or one of its children).</summary>
public interface IPointerEnterReceiver : IUIEventReceiver
{
    void OnPointerEnter(UIPointerEventData eventData);
}
