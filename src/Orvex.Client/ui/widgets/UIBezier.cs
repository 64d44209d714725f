using Platform;
using Platform.UI;

/// <summary>The control points of a curve across the UI, for scripts to move things along.</summary>
public class UIBezier : SceneComponent
{
    public UIRect[] Points = [];
}
