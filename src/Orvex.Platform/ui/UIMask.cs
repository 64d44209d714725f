using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Masks the visuals below it to its rectangle: they draw inside it only (a scissor rectangle, as
/// <see cref="UIClip"/>; the mask's shape is its rectangle, not its visual's pixels) and take hits inside it
/// only. Its own visual draws only with <see cref="ShowMaskGraphic"/>. A visual below it that draws
/// outside its mask (<see cref="UIVisual.DrawsOutsideMask"/>) shows only where the mask does not, within
/// the clip in force above the mask.
/// </summary>
public class UIMask : Behaviour, IUIHitFilter
{
    private bool m_ShowMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set => m_ShowMaskGraphic = value;
    }

    public UIRect Rect => Transform as UIRect ?? UIRect.Of(SceneObject);

    /// <summary>Hits on this object's visual and below it count only inside the rectangle.</summary>
    public virtual bool IsHitValid(Vector2 screenPoint, Camera? eventCamera) =>
        UIGeometry.RectangleContainsScreenPoint(Rect, screenPoint, eventCamera);

    protected override void OnCreate()
    {
        if (SceneObject.Transform is not UIRect) SceneObject.AddComponent<UIRect>();
    }
}
