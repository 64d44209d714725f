namespace Platform.UI;

/// <summary>The object became the selected one.</summary>
public interface ISelectReceiver : IUIEventReceiver
{
    void OnSelect(UIEventData eventData);
}
