namespace Platform.UI;

/// <summary>A submit input while the object is selected.</summary>
public interface ISubmitReceiver : IUIEventReceiver
{
    void OnSubmit(UIEventData eventData);
}
