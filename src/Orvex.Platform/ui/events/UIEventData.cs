namespace Platform.UI;

/// <summary>What every UI event carries: the event system that sends it and whether a receiver used it up.</summary>
public class UIEventData
{
    public UIEventData(UIEventSystem? eventSystem) => EventSystem = eventSystem;

    public UIEventSystem? EventSystem { get; }

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.Selected;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the event is sent again.</summary>
    public void Reset() => Used = false;
}
