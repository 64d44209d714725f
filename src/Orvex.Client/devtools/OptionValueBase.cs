namespace Orvex.Debugger;

/// <summary>The value behind an option widget; a size of 0 or less keeps the widget's own size.</summary>
public class OptionValueBase
{
    public int width;
    public int height;

    public int preferredWidth => width < 1 ? 100 : width;

    public int preferredHeight => height < 1 ? 35 : height;
}
