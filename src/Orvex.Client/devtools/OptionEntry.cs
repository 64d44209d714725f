namespace Orvex.Debugger;

/// <summary>A registered option: its key (empty for none), the group it shows in, its kind, its value and the widget showing it.</summary>
public class OptionEntry
{
    public string key;
    public string title;
    public OptionType type;
    public OptionValueBase value;
    /// <summary>Set by the options page when it makes the widget.</summary>
    public OptionItemBase? optionItem;

    public OptionEntry(string key, string title, OptionType type, OptionValueBase value)
    {
        this.key = key ?? "";
        this.title = title ?? "";
        this.type = type;
        this.value = value;
    }
}
