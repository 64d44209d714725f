namespace Platform.UI;

/// <summary>The press that began on the object ended.</summary>
public interface IPointerUpReceiver : IUIEventReceiver
{
    void OnPointerUp(UIPointerEventData eventData);
}
