using Platform;

namespace Orvex.Debugger;

/// <summary>The widget of one option on the options page.</summary>
public abstract class OptionItemBase : Behaviour
{
    /// <summary>Shows <paramref name="value"/>, the option's value object; a value of another kind is an error.</summary>
    public abstract void SetEntry(OptionValueBase value);
}
