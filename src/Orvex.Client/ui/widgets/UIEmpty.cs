using Platform.UI;

/// <summary>An invisible click area: a visual that draws nothing but takes pointer hits.</summary>
public class UIEmpty : UIVisual
{
    protected override void OnDraw(UIDrawContext context) { }
}
