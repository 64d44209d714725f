using Platform;
using Platform.UI;

/// <summary>An invisible click area with its own click event.</summary>
public class UIEmptyWithClick : UIEmpty, IPointerClickReceiver
{
    public UIAction m_OnClick = new();

    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (IsActiveAndEnabled) m_OnClick.Invoke();
    }

    /// <summary>Adds a listener to the click area of <paramref name="obj"/>; nothing without one.</summary>
    public static void Register(object? obj, Action? handler)
    {
        if (handler is null || MainThreadUtility.GetSceneObject(obj)?.GetComponent<UIEmptyWithClick>() is not { } area) return;
        area.m_OnClick.AddListener(handler);
    }

    public static void Unregister(object? obj, Action? handler)
    {
        if (handler is null || MainThreadUtility.GetSceneObject(obj)?.GetComponent<UIEmptyWithClick>() is not { } area) return;
        area.m_OnClick.RemoveListener(handler);
    }

    // A copy starts without the original's listeners.
    protected override void OnCopied() => m_OnClick = new UIAction();
}
