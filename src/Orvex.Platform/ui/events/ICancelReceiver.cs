namespace Platform.UI;

/// <summary>A cancel input while the object is selected.</summary>
public interface ICancelReceiver : IUIEventReceiver
{
    void OnCancel(UIEventData eventData);
}
