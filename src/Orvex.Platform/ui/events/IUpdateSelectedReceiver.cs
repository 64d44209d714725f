namespace Platform.UI;

/// <summary>Every frame while the object is selected.</summary>
public interface IUpdateSelectedReceiver : IUIEventReceiver
{
    void OnUpdateSelected(UIEventData eventData);
}
