using Platform.UI;

namespace Orvex.Debugger;

/// <summary>A toggle option: the toggle's changes go into the value's <c>isOn</c> and then to its action.</summary>
public class OptionToggle : OptionItemBase
{
    public UIToggle? toggle;
    public UILabel? label;
    public OptionValueToggle? optionValue;

    private bool m_Bound;

    protected override void OnCreate() => Bind();

    // SetEntry may come first: a widget made while its page is still being activated wakes afterwards.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        toggle?.OnValueChanged.AddListener(OnToggle);
    }

    private void OnToggle(bool isOn)
    {
        if (optionValue is null) return;
        optionValue.isOn = isOn;
        optionValue.action?.Invoke(isOn);
    }

    /// <summary>Shows the value; a state other than the toggle's runs the change as a user's would, so the action hears it once.</summary>
    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueToggle)value;
        Bind();
        optionValue = v;
        if (label is not null) label.Text = optionValue.label;
        if (toggle is not null) toggle.IsOn = optionValue.isOn;
    }
}
