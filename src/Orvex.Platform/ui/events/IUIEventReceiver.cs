namespace Platform.UI;

/// <summary>Marks the components that receive UI events; the event system sends each kind through its own interface.</summary>
public interface IUIEventReceiver
{
}
