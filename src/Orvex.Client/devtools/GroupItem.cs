using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>The box of one option group on the options page, headed by its title.</summary>
public class GroupItem : Behaviour
{
    public UILabel? title;

    public void SetTitle(string title)
    {
        if (this.title is not null) this.title.Text = title;
    }
}
