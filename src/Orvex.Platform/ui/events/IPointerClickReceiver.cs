namespace Platform.UI;

/// <summary>Press and release on the same object, without a drag in between.</summary>
public interface IPointerClickReceiver : IUIEventReceiver
{
    void OnPointerClick(UIPointerEventData eventData);
}
