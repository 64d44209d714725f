namespace Platform.UI;

/// <summary>A control that runs <see cref="OnClick"/> when clicked with the primary button or submitted while selected.</summary>
public class UIButton : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    public UIAction OnClick { get; private set; } = new();

    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnSubmit(UIEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnClick = new UIAction();
    }
}
