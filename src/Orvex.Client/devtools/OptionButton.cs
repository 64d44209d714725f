using Platform.UI;

namespace Orvex.Debugger;

public class OptionButton : OptionItemBase
{
    public UILabel? text;
    public OptionValueButton? optionValue;

    private bool m_Bound;

    protected override void OnCreate() => Bind();

    // SetEntry may come first: a widget made while its page is still being activated wakes afterwards.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        SceneObject.GetComponentInChildren<UIButton>(includeInactive: true)?.OnClick.AddListener(OnClick);
    }

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueButton)value;
        Bind();
        optionValue = v;
        if (text is not null) text.Text = optionValue.label;
    }

    public void OnClick() => optionValue?.action?.Invoke();
}
