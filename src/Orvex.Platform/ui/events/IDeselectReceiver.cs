namespace Platform.UI;

/// <summary>The object stopped being the selected one.</summary>
public interface IDeselectReceiver : IUIEventReceiver
{
    void OnDeselect(UIEventData eventData);
}
