using System.Globalization;
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>One kind's filter of the console page: a toggle that rebuilds the list when flipped, and the number of entries of that kind in the list.</summary>
public class ConsoleLogFilter : Behaviour
{
    public OrvexToggle? toggle;
    public UILabel? count;
    public ConsoleWindow? consoleWindow;
    public int _count;

    protected override void OnCreate()
    {
        if (toggle is not null) toggle.onValueChanged = OnValueChanged;
    }

    public void OnValueChanged(bool isOn, OrvexToggle toggle) => consoleWindow?.UpdateAllLogs();

    public bool isOn => toggle is not null && toggle.isOn;

    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            if (count is not null) count.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
