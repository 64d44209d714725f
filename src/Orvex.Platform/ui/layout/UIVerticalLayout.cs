namespace Platform.UI;

/// <summary>Children one below the other from the top.</summary>
public sealed class UIVerticalLayout : UILinearLayout
{
    protected override int MainAxis => 1;
}
