using Platform.UI;

namespace Orvex.Debugger;

/// <summary>A text option: the action hears the text when editing ends, not at every character.</summary>
public class OptionInput : OptionItemBase
{
    public UITextInput? input;
    public OptionValueInput? optionValue;

    private bool m_Bound;

    protected override void OnCreate() => Bind();

    // SetEntry may come first: a widget made while its page is still being activated wakes afterwards.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        input?.OnEndEdit.AddListener(OnEndEdit);
    }

    private void OnEndEdit(string text)
    {
        if (optionValue is null) return;
        optionValue.value = text;
        optionValue.action?.Invoke(text);
    }

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueInput)value;
        Bind();
        optionValue = v;
        input?.SetTextWithoutNotify(optionValue.value);
    }
}
