namespace Platform.UI;

/// <summary>Children side by side from the left.</summary>
public sealed class UIHorizontalLayout : UILinearLayout
{
    protected override int MainAxis => 0;
}
