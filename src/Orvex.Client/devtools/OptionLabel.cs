/*
 * Shows a label option's text, copied at SetEntry, so later changes need another call.
 */
using Platform.UI;

namespace Orvex.Debugger;

public class OptionLabel : OptionItemBase
{
    public UILabel? label;

    public override void SetEntry(OptionValueBase value)
    {
        var v = (OptionValueLabel)value;
        if (label is not null) label.Text = v.label;
    }
}
