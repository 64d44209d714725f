namespace Platform.UI;

/// <summary>A drag was released over the object.</summary>
public interface IDropReceiver : IUIEventReceiver
{
    void OnDrop(UIPointerEventData eventData);
}
