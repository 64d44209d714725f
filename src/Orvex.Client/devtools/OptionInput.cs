using Platform.UI;

namespace Orvex.Debugger;

/// <summary>A text option: the action hears the text when editing ends, not at every character.</summary>
public class OptionInput : OptionItemBase
{
    public UITextInput? input;
    public OptionValueInput? optionValue;

    protected override void OnCreate() => input?.OnEndEdit.AddListener(OnEndEdit);

    private void OnEndEdit(string text)
    {
        if (optionValue is null) return;
        optionValue.value = text;
        optionValue.action?.Invoke(text);
    }

    public override void SetEntry(OptionValueBase value)
    {
        optionValue = (OptionValueInput)value;
        input?.SetTextWithoutNotify(optionValue.value);
    }
}
