using Platform.UI;

namespace Orvex.Debugger;

public class OptionDropdown : OptionItemBase
{
    public UIDropdown? dropdown;
    public OptionValueDropdown? optionValue;

    protected override void OnCreate() => dropdown?.OnValueChanged.AddListener(OnChoose);

    private void OnChoose(int index)
    {
        if (optionValue is null) return;
        optionValue.value = index;
        optionValue.action?.Invoke(index);
    }

    public override void SetEntry(OptionValueBase value)
    {
        optionValue = (OptionValueDropdown)value;
        if (dropdown is null) return;
        if (optionValue.options is { } options)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(options);
        }
        dropdown.SetValueWithoutNotify(optionValue.value);
    }
}
