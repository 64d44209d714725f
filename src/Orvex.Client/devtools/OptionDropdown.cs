/*
 * Binds a dropdown widget to its option value: a user's choice is stored in the value first, then
 * passed to its action, so the action already sees the new index.
 */
using Platform.UI;

namespace Orvex.Debugger;

public class OptionDropdown : OptionItemBase
{
    public UIDropdown? dropdown;
    public OptionValueDropdown? optionValue;

    private bool m_Bound;

    protected override void OnCreate() => Bind();

    // SetEntry may come first: a widget made while its page is still being activated wakes afterwards.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        dropdown?.OnValueChanged.AddListener(OnChoose);
    }

    private void OnChoose(int index)
    {
        if (optionValue is null) return;
        optionValue.value = index;
        optionValue.action?.Invoke(index);
    }

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueDropdown)value;
        Bind();
        optionValue = v;
        if (dropdown is null) return;
        // Null options keep the dropdown's present list; an empty array clears it.
        if (optionValue.options is { } options)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(options);
        }
        // Set after the list is filled, and without notifying, so showing an option does not run
        // its action.
        dropdown.SetValueWithoutNotify(optionValue.value);
    }
}
