using Platform.UI;

namespace Orvex.Debugger;

public class OptionButton : OptionItemBase
{
    public UILabel? text;
    public OptionValueButton? optionValue;

    protected override void OnCreate() => SceneObject.GetComponentInChildren<UIButton>()?.OnClick.AddListener(OnClick);

    public override void SetEntry(OptionValueBase value)
    {
        optionValue = (OptionValueButton)value;
        if (text is not null) text.Text = optionValue.label;
    }

    public void OnClick() => optionValue?.action?.Invoke();
}
